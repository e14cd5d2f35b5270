namespace Kobrin.Server.Payouts;

/// <summary>A transfer as the partner knows it: the net amount in paise to one destination.</summary>
public sealed record PayoutOrder(string Reference, string PaymentMode, string Destination, string? Ifsc, long NetPaise, long SubmittedAt);
