using Kobrin.Engine;

namespace Kobrin.Client.Platform;

/// <summary>
/// The desktop's native helper. The device check passes unless a setting names a refusal; toasts are drawn in the
/// window; the push token is an id generated once and then kept in the store, as a phone keeps its token.
/// </summary>
public sealed class DesktopNativeHelper : INativeHelper
{
    private readonly string? refusal;
    private readonly Func<string> storedToken;
    private readonly ToastView toast;

    public DesktopNativeHelper(Host host, string? refusal, Func<string> storedToken)
    {
        this.refusal = string.IsNullOrWhiteSpace(refusal) ? null : refusal;
        this.storedToken = storedToken;
        toast = host.Scenes.Persistent.Add(new ToastView());
    }

    public ToastView Toast => toast;

    public string? CheckDevice() => refusal;

    public void ShowToast(string text) => toast.Show(text);

    public string GetFirebaseToken()
    {
        var known = storedToken();
        return string.IsNullOrEmpty(known) ? "desktop-" + Guid.NewGuid().ToString("N") : known;
    }
}
