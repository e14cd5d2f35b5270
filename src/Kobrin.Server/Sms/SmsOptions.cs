namespace Kobrin.Server.Sms;

/// <summary>Settings of section "Kobrin:Sms".</summary>
public sealed class SmsOptions
{
    public const string Section = "Kobrin:Sms";

    /// <summary>"outbox": messages go to &lt;DataDir&gt;/sms-outbox.jsonl (development, loopback only).</summary>
    public string Provider { get; set; } = "";
}
