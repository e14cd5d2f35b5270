namespace Kobrin.Protocol.Game;

/// <summary>The record inside the ad-watch proof; times and ids travel as decimal text.</summary>
public class AdWatchRecord
{
    public string? type;
    public bool watch_ad;
    public string? watch_ad_callback_time;
    public string? template_id;

    /// <summary>The nonce of the rewarded ad the server handed out for this template (written by the ads service).</summary>
    public string? nonce;
}
