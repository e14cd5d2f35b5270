namespace Kobrin.Server.Payouts;

/// <summary>Settings of section "Kobrin:Payout": withdrawal limits in rupees, payment modes and the partner.</summary>
public sealed class PayoutOptions
{
    public const string Section = "Kobrin:Payout";

    public decimal MinWithdrawal { get; set; } = 100;

    /// <summary>The minimum for a player who has never withdrawn.</summary>
    public decimal FirstMinWithdrawal { get; set; } = 10;

    public decimal MaxWithdrawal { get; set; } = 10_000;

    /// <summary>How long the app waits after submitting before it asks for the status.</summary>
    public decimal WaitTimeoutSeconds { get; set; } = 6;

    /// <summary>"UPI" and "BANK_TRANSFER"; empty offers both.</summary>
    public List<string> PaymentModes { get; set; } = [];

    /// <summary>While true withdrawals are refused and the app shows <see cref="PartnerMessage"/>.</summary>
    public bool PartnerDown { get; set; }

    public string PartnerMessage { get; set; } = "Withdrawals are paused for a while. Please try again later.";

    /// <summary>The payment partner: "sandbox" (the only one so far).</summary>
    public string Provider { get; set; } = "sandbox";

    /// <summary>How long the sandbox partner keeps a transfer pending.</summary>
    public decimal SettleSeconds { get; set; } = 5;

    /// <summary>How long an initiated withdrawal may wait for its confirmation.</summary>
    public decimal InitiationTimeoutSeconds { get; set; } = 300;
}
