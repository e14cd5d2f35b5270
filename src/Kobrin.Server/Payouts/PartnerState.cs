namespace Kobrin.Server.Payouts;

/// <summary>A transfer's state at the partner ("PENDING", "COMPLETED" or "FAILED") and the bank's reference once paid.</summary>
public sealed record PartnerState(string Status, string UtrNo = "");
