namespace Kobrin.Desktop.Tests;

/// <summary>
/// A test that needs a virtual X display. A developer machine without xvfb-run skips it with the reason;
/// in CI, where the test script installs it, a missing xvfb-run is a failure of the test itself.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbRun.Path is null && !XvfbRun.InCi)
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth; scripts/test.sh does it)";
    }
}
