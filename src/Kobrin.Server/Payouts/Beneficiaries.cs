using System.Text.RegularExpressions;
using Kobrin.Server.Compliance.Kyc;
using Kobrin.Server.Http;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Payouts;

/// <summary>
/// Payout destinations: a UPI address or a bank account, checked by format, then verified with the payment
/// partner, whose holder's name must be the player's KYC name. A new one replaces the player's earlier one of its kind.
/// </summary>
public sealed partial class Beneficiaries(Database database, IPaymentPartner partner, TimeProvider clock)
{
    public async Task<(KycDocument? Linked, ApiError? Error)> LinkUpiAsync(long userId, string? typed, CancellationToken ct)
    {
        var vpa = typed?.Trim() ?? "";
        if (!UpiPattern().IsMatch(vpa))
            return (null, PayoutErrors.InvalidUpi);
        vpa = vpa.ToLowerInvariant();
        return await LinkAsync(userId, KycDocuments.Upi, vpa, null, () => partner.UpiHolderNameAsync(vpa, ct), ct);
    }

    public async Task<(KycDocument? Linked, ApiError? Error)> LinkBankAsync(long userId, string? typedAccount, string? typedIfsc, CancellationToken ct)
    {
        var account = typedAccount?.Trim() ?? "";
        var ifsc = typedIfsc?.Trim().ToUpperInvariant() ?? "";
        if (!AccountPattern().IsMatch(account))
            return (null, PayoutErrors.InvalidAccount);
        if (!IfscPattern().IsMatch(ifsc))
            return (null, PayoutErrors.InvalidIfsc);
        return await LinkAsync(userId, KycDocuments.Bank, account, ifsc, () => partner.BankHolderNameAsync(account, ifsc, ct), ct);
    }

    /// <summary>The name of the player's verified identity, or null until both Aadhaar and PAN are verified.</summary>
    public static async Task<string?> KycNameAsync(Database database, long userId, CancellationToken ct)
    {
        await using var connection = await database.OpenAsync(ct);
        var aadhaar = await KycDocuments.FindAsync(connection, null, userId, KycDocuments.Aadhaar);
        var pan = await KycDocuments.FindAsync(connection, null, userId, KycDocuments.Pan);
        return aadhaar is null ? null : pan?.VerifiedName;
    }

    private async Task<(KycDocument?, ApiError?)> LinkAsync(long userId, string docType, string number, string? ifsc, Func<Task<string?>> holder, CancellationToken ct)
    {
        var kycName = await KycNameAsync(database, userId, ct);
        if (kycName is null)
            return (null, PayoutErrors.KycRequired);
        var name = await holder();
        if (name is null)
            return (null, PayoutErrors.NotVerified);
        if (!KycVerification.SameName(name, kycName))
            return (null, PayoutErrors.NameMismatch);
        var document = new KycDocument { UserId = userId, DocType = docType, DisplayId = number, VerifiedName = name, Number = number, Ifsc = ifsc };
        await database.InTransactionAsync(async (connection, transaction) =>
        {
            await KycDocuments.SaveAsync(connection, transaction, document, clock.GetUtcNow().ToUnixTimeMilliseconds());
            return 0;
        }, ct);
        return (document, null);
    }

    // \z, not $: "$" would also accept a trailing line break.
    [GeneratedRegex(@"^[0-9A-Za-z.-]{2,256}@[A-Za-z]{2,64}\z")]
    private static partial Regex UpiPattern();

    [GeneratedRegex(@"^[0-9]{9,18}\z")]
    private static partial Regex AccountPattern();

    [GeneratedRegex(@"^[A-Z]{4}0[A-Z0-9]{6}\z")]
    private static partial Regex IfscPattern();
}
