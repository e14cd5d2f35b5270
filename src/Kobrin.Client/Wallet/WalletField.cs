using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>An input field that tells when the player leaves it, which the withdrawal screens report.</summary>
public sealed class WalletField(string name) : InputField(name)
{
    public event Action<string>? OnLeft;

    protected override void OnFocusChanged(bool focused)
    {
        base.OnFocusChanged(focused);
        if (!focused) OnLeft?.Invoke(Text);
    }
}
