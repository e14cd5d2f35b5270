namespace Kobrin.Client.ServerLink;

/// <summary>Template names by which the connection code finds its popups on the stack.</summary>
public static class PopupNames
{
    public const string NetworkLost = "NetworkLost";
    public const string SlowNetwork = "PR_SlowNetwork";
    public const string Loading = "PR_Loading";
}
