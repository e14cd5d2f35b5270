using Kobrin.Client.Presentation;
using Kobrin.Engine;

namespace Kobrin.Desktop;

/// <summary>The showcase's popup: a card at the foot of the screen that its button or the back key closes.</summary>
public sealed class WelcomePopup : Node
{
    public const string TemplateName = "PR_Popup_Welcome";

    public WelcomePopup()
    {
        FillParent = true;
        var card = Add(new Card("WelcomeCard", 20, 968, 500, 182, ShowcaseTheme.Ink));
        ShowcaseTheme.Text(card, "Welcome to Kobrin!", 24, 20, 25, ShowcaseTheme.OnBrand);
        ShowcaseTheme.Text(card, "Tap the dice values in order, knock out rivals for their bounty and race your pucks home. Esc goes back.",
            24, 58, 17, new Color(205, 210, 230), width: 452, height: 66);
        var close = ShowcaseTheme.Button(card, "GotIt", "Got it", 346, 124, 132, 42, ShowcaseTheme.OnBrand, ShowcaseTheme.Ink);
        close.OnClick += () => PrefabsPopupHandler.Instance(Host!).HidePopup();
    }
}
