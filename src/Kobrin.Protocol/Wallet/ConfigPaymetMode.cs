namespace Kobrin.Protocol.Wallet;

/// <summary>Payment modes on offer ("UPI", "BANK_TRANSFER"), the partner's state and the wait before a status query.</summary>
public sealed class ConfigPaymetMode
{
    public List<string>? active_payment_modes;
    public PaymentPartner? payment_partner;

    /// <summary>Seconds as decimal text.</summary>
    public string? wait_timeout;
}
