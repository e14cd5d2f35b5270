/*
 * Names the stored states: INITIATED becomes EXPIRED or PENDING, and PENDING ends as COMPLETED or
 * FAILED.
 */
namespace Kobrin.Server.Payouts;

/// <summary>The states of a withdrawal.</summary>
public static class PayoutStatus
{
    public const string Initiated = "INITIATED";
    public const string Expired = "EXPIRED";
    public const string Pending = "PENDING";
    public const string Completed = "COMPLETED";
    public const string Failed = "FAILED";
}
