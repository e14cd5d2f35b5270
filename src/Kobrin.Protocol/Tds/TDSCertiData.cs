namespace Kobrin.Protocol.Tds;

/// <summary>The certificate's address (signed, no other credential needed) and when it stops working (ISO 8601 UTC).</summary>
public sealed class TDSCertiData
{
    public string? url;
    public string? expiresAt;
}
