namespace Kobrin.Client.Presentation;

/// <summary>Told the remaining whole seconds of a running <see cref="TimeTicker"/> on every frame.</summary>
public interface IntermediateTimeCallback
{
    void intermediateTime(long value);
}
