namespace Kobrin.Client.Scenes.Popups;

/// <summary>Tells a player who was signed out because the account was used on another device.</summary>
public sealed class NewDeviceSignUpWarning : MessagePopup
{
    public NewDeviceSignUpWarning(KobrinApp app)
        : base(app, "New device", "Your account was signed in on another device, so you were signed out here. Log in again to play on this device.", Ui.Gold, '!')
    {
        AddButton("OkayButton", "OKAY", Ui.Green, Close);
    }
}
