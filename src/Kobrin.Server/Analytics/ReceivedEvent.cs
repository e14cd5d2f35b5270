namespace Kobrin.Server.Analytics;

/// <summary>One checked event of a batch; <see cref="At"/> is the device's time in Unix milliseconds.</summary>
public sealed record ReceivedEvent(string Name, string Value, long At);
