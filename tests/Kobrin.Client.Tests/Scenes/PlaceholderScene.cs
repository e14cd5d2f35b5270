using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Tests.Scenes;

/// <summary>A scene with nothing but a title and the app's popup stack, for tests of the flow between scenes.</summary>
public sealed class PlaceholderScene(KobrinApp app, string name)
    : AppScene(app, name, Ui.Text("Title", name, 40, Color.White).At(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(500, 60)));
