namespace Kobrin.Server.Payouts;

/// <summary>The payment modes of the wire.</summary>
public static class PaymentModes
{
    public const string Upi = "UPI";
    public const string BankTransfer = "BANK_TRANSFER";

    public static readonly IReadOnlyList<string> All = [Upi, BankTransfer];
}
