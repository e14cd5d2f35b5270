namespace Kobrin.Protocol.Support;

/// <summary>
/// The issue types support knows. The server answers "ticket/issue-type" with these names and the help screen
/// has one button named after each, so both sides read them from here.
/// </summary>
public static class IssueTypes
{
    public static readonly IReadOnlyList<string> Names =
    [
        "Payment Issue",
        "Withdrawal Issue",
        "KYC Issue",
        "Game Issue",
        "Account Issue",
        "Other",
    ];
}
