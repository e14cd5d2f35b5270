using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>One document of the wallet's KYC card: its tick, its name, and its masked id once verified or "Pending" until then.</summary>
public sealed class KycRow : Node
{
    public const string PendingText = "Pending";

    public readonly TickMark tick;
    public readonly Label idText;
    public readonly Label pending;

    public KycRow(string name, string document) : base(name)
    {
        tick = Add(new TickMark("Tick").At(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(34, 34)));
        Add(Ui.Text("Document", document, 24, Ui.Ink, TextAlign.Left).At(new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(120, 36)));
        idText = Add(Ui.Text("Id", "", 22, Ui.Muted, TextAlign.Right).At(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(240, 36)));
        pending = Add(Ui.Text("Pending", PendingText, 20, Ui.Warning, TextAlign.Right).At(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(160, 36)));
        Show(null);
    }

    /// <summary>The document as its verified record shows it; none leaves it pending.</summary>
    public void Show(string? verifiedId)
    {
        var verified = verifiedId is not null;
        tick.IsOn = verified;
        pending.Active = !verified;
        idText.Active = verified;
        idText.Text = verifiedId ?? "";
    }
}
