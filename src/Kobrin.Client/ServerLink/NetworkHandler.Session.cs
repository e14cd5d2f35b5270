namespace Kobrin.Client.ServerLink;

public sealed partial class NetworkHandler
{
    /// <summary>The server refused the account details of a payout; the bank-account popup listens while open.</summary>
    public event Action<string>? OnBankAccountError;

    /// <summary>A new profile has arrived; screens that show it refresh themselves.</summary>
    public event Action? OnUpdateUserProfile;

    public void RaiseBankAccountError(string message) => OnBankAccountError?.Invoke(message);

    public void RaiseUpdateUserProfile() => OnUpdateUserProfile?.Invoke();
}
