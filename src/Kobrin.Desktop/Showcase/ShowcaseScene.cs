using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Desktop;

/// <summary>What the window shows until the app's own scenes exist: the engine's pieces on one bright screen.</summary>
public sealed class ShowcaseScene : Scene
{
    public const string SceneName = "Showcase";

    public ShowcaseScene() : base(SceneName)
    {
        Add(new Panel(new Vector2(540, 1170), ShowcaseTheme.Page, 0));
        Add(new Panel(new Vector2(540, 150), ShowcaseTheme.Brand, 0)).Add(new Caption("Kobrin", 44, ShowcaseTheme.OnBrand) { Position = new Vector2(32, 48) });
        var card = Add(new Panel(new Vector2(476, 220), ShowcaseTheme.Card, 24) { Position = new Vector2(32, 190) });
        card.Add(new Caption("Prize pool", 26, ShowcaseTheme.Muted) { Position = new Vector2(28, 32) });
        card.Add(new Caption("\u20B9 1,000", 64, ShowcaseTheme.Ink) { Position = new Vector2(28, 80) });
    }
}
