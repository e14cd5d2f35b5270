namespace Kobrin.Client.Presentation;

/// <summary>One report of an ad provider; <see cref="Code"/> is its error code for <see cref="AdEvent.LoadFailed"/>.</summary>
public readonly record struct AdNotice(AdFormat Format, AdEvent Event, int Code = 0);
