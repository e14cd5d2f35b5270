using Kobrin.Client.Scenes;
using Kobrin.Client.Scenes.Popups;

namespace Kobrin.Client.Wallet;

/// <summary>Said by a button whose screen is not in this version yet, instead of doing nothing.</summary>
public sealed class ComingSoonPopup : MessagePopup
{
    public const string TemplateName = "PR_ComingSoon";

    public ComingSoonPopup(KobrinApp app) : base(app, "Coming soon", "This screen is on its way in a coming update.", Ui.Violet, 'i')
    {
        AddButton("OkButton", "OK", Ui.Green, Close);
    }
}
