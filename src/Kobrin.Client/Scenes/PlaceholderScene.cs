using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Scenes;

/// <summary>Stands in for a scene whose screens are not part of this build, so the flow around it still runs.</summary>
public sealed class PlaceholderScene(KobrinApp app, string name)
    : AppScene(app, name, Ui.Text("Title", name, 40, Color.White).At(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(500, 60)));
