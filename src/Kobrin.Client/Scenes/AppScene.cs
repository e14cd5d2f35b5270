using Kobrin.Client.Presentation;
using Kobrin.Engine;

namespace Kobrin.Client.Scenes;

/// <summary>A scene of the app: its screen over the app's backdrop, with the scene's own popup stack above it.</summary>
public abstract class AppScene : Scene
{
    protected AppScene(KobrinApp app, string name, Node screen) : base(name)
    {
        Add(new GradientBackdrop());
        Add(screen);
        Add(new PrefabsPopupHandler { popupsHolder = app.PopupTemplates, Log = app.Log });
    }
}
