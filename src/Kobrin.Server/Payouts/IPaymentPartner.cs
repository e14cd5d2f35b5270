namespace Kobrin.Server.Payouts;

/// <summary>The payment partner: verifies payout destinations by their holder's name and moves the money.</summary>
public interface IPaymentPartner
{
    /// <summary>The name the UPI address belongs to, or null when it cannot be verified.</summary>
    Task<string?> UpiHolderNameAsync(string vpa, CancellationToken ct);

    /// <summary>The name the account belongs to, or null when it cannot be verified.</summary>
    Task<string?> BankHolderNameAsync(string accountNumber, string ifsc, CancellationToken ct);

    /// <summary>Hands a transfer over; the partner's first word on it.</summary>
    Task<PartnerState> SubmitAsync(PayoutOrder order, CancellationToken ct);

    /// <summary>Where a submitted transfer stands now; "PENDING" until the partner settles it.</summary>
    Task<PartnerState> StatusAsync(PayoutOrder order, CancellationToken ct);
}
