namespace Kobrin.Server.Http;

/// <summary>The "error" member of a refusal.</summary>
internal sealed class ErrorBody
{
    public string? code;
    public string? message;
}
