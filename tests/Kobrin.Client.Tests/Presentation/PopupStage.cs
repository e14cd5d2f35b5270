/*
 * Provides the shared setup for popup tests: a headless host with a scene that holds a
 * PrefabsPopupHandler and four templates. The constructor registers the scene under two names,
 * loads one and runs a frame, after which Plain and Loading open popups on the handler.
 */
using Kobrin.Client.Presentation;
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.Presentation;

/// <summary>A headless host showing one scene whose popup handler knows the test templates.</summary>
public sealed class PopupStage
{
    public sealed class PlainPopup : Node;
    public sealed class OtherPopup : Node;
    public sealed class LoadingPopup : Node;

    public PopupStage(string sceneName = "Stage")
    {
        Host.Scenes.Register("Stage", Build);
        Host.Scenes.Register("Next", Build);
        Host.LoadScene(sceneName);
        // The handler has no usable stack before its first frame, so popups opened earlier would
        // not behave as the tests expect.
        Host.Frame();
    }

    public HeadlessHost Host { get; } = new();
    /// <summary>
    /// Looked up anew on each access, so after a scene change it gives the new scene's handler.
    /// </summary>
    public PrefabsPopupHandler Handler => PrefabsPopupHandler.Instance(Host);

    public static Scene Build()
    {
        var scene = new Scene();
        scene.Add(new PrefabsPopupHandler
        {
            popupsHolder = new PopupsHolder
            {
                popups =
                [
                    PopupTemplate.Of("PR_Popup_Plain", () => new PlainPopup()),
                    PopupTemplate.Of("PR_Popup_Other", () => new OtherPopup()),
                    PopupTemplate.Of(PrefabsPopupHandler.LoadingName, () => new LoadingPopup()),
                    PopupTemplate.Of(PrefabsPopupHandler.NetworkLostName, () => new NetworkLost()),
                ],
            },
        });
        return scene;
    }

    public PlainPopup Plain() => Handler.OpenPopup<PlainPopup>(playSound: false)!;
    public LoadingPopup Loading() => Handler.OpenPopup<LoadingPopup>(playSound: false)!;

    /// <summary>
    /// A handler whose stack is still null reads as an empty list.
    /// </summary>
    public string[] StackNames() => Handler.stackPopupos?.Select(p => p.Name).ToArray() ?? [];
}
