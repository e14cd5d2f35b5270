namespace Kobrin.Desktop.Tests;

/// <summary>A table of cases that needs a virtual X display (see <see cref="XvfbRun.SkipReason"/>).</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute() => Skip = XvfbRun.SkipReason;
}
