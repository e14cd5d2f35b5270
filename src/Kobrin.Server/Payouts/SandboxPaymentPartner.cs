using System.Security.Cryptography;
using System.Text;
using Kobrin.Server.Compliance.Kyc;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Payouts;

/// <summary>
/// The payment partner of development and tests. Every destination belongs to <see cref="SandboxKycProvider.Name"/>
/// and every transfer completes <see cref="PayoutOptions.SettleSeconds"/> after submission, except the test values:
/// UPI "mismatch@sandbox" and accounts ending "9999" belong to someone else; UPI "invalid@sandbox" and accounts
/// ending "1111" cannot be verified; UPI "failure@sandbox" and accounts ending "0000" fail; UPI "pending@sandbox"
/// never settles.
/// </summary>
public sealed class SandboxPaymentPartner(TimeProvider clock, IOptions<PayoutOptions> options) : IPaymentPartner
{
    public Task<string?> UpiHolderNameAsync(string vpa, CancellationToken ct) => Task.FromResult(vpa switch
    {
        "invalid@sandbox" => null,
        "mismatch@sandbox" => SandboxKycProvider.OtherName,
        _ => (string?)SandboxKycProvider.Name,
    });

    public Task<string?> BankHolderNameAsync(string accountNumber, string ifsc, CancellationToken ct) => Task.FromResult(accountNumber switch
    {
        _ when accountNumber.EndsWith("1111", StringComparison.Ordinal) => null,
        _ when accountNumber.EndsWith("9999", StringComparison.Ordinal) => SandboxKycProvider.OtherName,
        _ => (string?)SandboxKycProvider.Name,
    });

    public Task<PartnerState> SubmitAsync(PayoutOrder order, CancellationToken ct) => Task.FromResult(new PartnerState(PayoutStatus.Pending));

    public Task<PartnerState> StatusAsync(PayoutOrder order, CancellationToken ct)
    {
        var settled = clock.GetUtcNow().ToUnixTimeMilliseconds() >= order.SubmittedAt + (long)(options.Value.SettleSeconds * 1000);
        var fails = order.PaymentMode == PaymentModes.Upi ? order.Destination == "failure@sandbox" : order.Destination.EndsWith("0000", StringComparison.Ordinal);
        var state = !settled || (order.PaymentMode == PaymentModes.Upi && order.Destination == "pending@sandbox")
            ? new PartnerState(PayoutStatus.Pending)
            : fails
                ? new PartnerState(PayoutStatus.Failed)
                : new PartnerState(PayoutStatus.Completed, "SBX" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(order.Reference)))[..12]);
        return Task.FromResult(state);
    }
}
