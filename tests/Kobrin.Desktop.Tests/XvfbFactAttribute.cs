namespace Kobrin.Desktop.Tests;

/// <summary>A test that needs a virtual X display (see <see cref="XvfbRun.SkipReason"/>).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute() => Skip = XvfbRun.SkipReason;
}
