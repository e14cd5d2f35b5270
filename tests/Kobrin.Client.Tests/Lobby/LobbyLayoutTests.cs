/*
 * Lays the lobby out on a headless host and checks its geometry: the bonus popup, the card titles
 * and the strike through a former fee. A test delivers a tournament response to a LobbySceneRig,
 * runs frames so that the nodes are laid out and drawn, then reads node positions or the recorded
 * draw calls. The popup tests share OpenBonus, which sets the player's progress before the popup
 * is made.
 */
using Kobrin.Client.Lobby;
using Kobrin.Client.Tests.Scenes;
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.Lobby;

public sealed class LobbyLayoutTests
{
    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 2)]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void The_bonus_popup_draws_one_marker_per_game_of_the_tier_and_fills_the_played_ones(bool superUnlock, int played)
    {
        using var rig = new LobbySceneRig();
        var bonus = OpenBonus(rig, superUnlock, played);

        // The cast makes the test fail if steps holds a child that is no ProgressMarker.
        var markers = Enumerable.Range(0, bonus.steps.ChildCount).Select(i => (ProgressMarker)bonus.steps.GetChild(i)).ToList();
        Assert.Equal(UnlockProgression.GamesPerTier, markers.Count);
        Assert.Equal(played, markers.Count(m => m.Filled));
        if (superUnlock) Assert.Equal(played + "/3", bonus.txtCounter.Text);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_bonus_popup_buttons_stack_inside_the_panel_below_its_texts(bool superUnlock, int played)
    {
        using var rig = new LobbySceneRig();
        var bonus = OpenBonus(rig, superUnlock, played);
        rig.Host.RunSeconds(1);

        var shown = new[] { bonus.playButton, bonus.nextGameButton, bonus.gotItButton }.Where(b => b.Active).ToList();
        Assert.NotEmpty(shown);
        // Y grows downwards, so the lowest text edge is the greatest Y plus height; hidden nodes
        // are left out because they take no room.
        var lowestText = new Node[] { bonus.txtEntryGemChip, bonus.timerHolder }.Where(n => n.Active).Max(n => n.Position.Y + n.Size.Y);
        var top = lowestText;
        foreach (var button in shown)
        {
            // Each button must start at or below the bottom of the one before it, so the order of
            // the array above is the expected order on screen.
            Assert.True(button.Position.Y >= top, $"{button.Name} overlaps the row above it");
            top = button.Position.Y + button.Size.Y;
        }
        // By now top is the bottom edge of the last button, which must keep 16 units clear of the
        // panel's lower edge.
        Assert.InRange(top, 0, bonus.panel.Size.Y - 16);
    }

    [Fact]
    public void A_card_title_too_long_for_its_strip_is_set_smaller_and_a_short_one_keeps_its_size()
    {
        using var rig = new LobbySceneRig();
        rig.Deliver(LobbySceneRig.Response([Sample.Tournament(1, header: "GEMS"), Sample.Tournament(2, sorting: 2, header: "GEMS Championship Weekend")]));
        rig.Host.RunFrames(2);

        var shortTitle = rig.Cards.CardOf(1)!.txtHeader;
        var longTitle = rig.Cards.CardOf(2)!.txtHeader;
        // 26 is the size of a title that fits; the long title below must come out smaller, with
        // its text whole and not cut.
        Assert.Equal(26, shortTitle.FontSize);
        Assert.True(longTitle.FontSize < 26);
        Assert.True(longTitle.TextSize.X <= longTitle.Size.X + 0.5f, "the shrunk title still runs past its box");
        Assert.Equal("GEMS Championship Weekend", longTitle.Text);
    }

    [Fact]
    public void The_strike_crosses_the_former_fee_and_stops_before_the_fee_to_pay()
    {
        using var rig = new LobbySceneRig();
        rig.Deliver(LobbySceneRig.Response([Sample.Tournament(1, ctaType: CardFaces.CrossCashFee, crossed: 1500)]));
        rig.Host.RunFrames(2);

        // The rupee sign is a glyph of the text, the gem an icon before the fee to pay.
        var recorder = rig.Host.Recorder;
        var texts = recorder.Calls.Where(c => c.Kind == DrawKind.Text).ToList();
        var former = texts.Single(c => recorder.TextOf(c).Trim() == "\u20b91500");
        var formerRight = former.Rect.X + recorder.MeasureText("\u20b91500", former.Size).X;
        // The text "10" alone could match elsewhere, so the fee to pay is also looked for on the
        // former fee's row, within one unit.
        var toPay = texts.Single(c => recorder.TextOf(c) == "10" && Math.Abs(c.Rect.Y - former.Rect.Y) < 1);
        // The stroke is known by its colour; a second line in this red would make Single throw.
        var stroke = recorder.Calls.Single(c => c.Kind == DrawKind.Line && c.Color == new Color(200, 30, 30));
        var strokeRight = stroke.Rect.X + stroke.Rect.Width;

        Assert.InRange(stroke.Rect.X, former.Rect.X - 8, former.Rect.X);
        // The stroke must cover the whole former fee and end at least one font size before the fee
        // to pay, which leaves room for the gem icon.
        Assert.InRange(strokeRight, formerRight, toPay.Rect.X - toPay.Size);
    }

    /// <summary>The bonus popup over a lobby, for a player who has played that many games of the tier.</summary>
    private static BonusPopup OpenBonus(LobbySceneRig rig, bool superUnlock, int played)
    {
        rig.Deliver(LobbySceneRig.Response([Sample.Tournament(1)]));
        // Both counters get the same number, so the helper serves either kind of popup.
        rig.Data.freeLevelPlayed = played;
        rig.Data.superLevelPlayed = played;
        rig.Data.superCashUnlocked = false;
        rig.Host.RunFrames(1);
        var bonus = rig.App.Popups!.InstantiateBonusPrefabs(1, superUnlock)!;
        rig.Host.RunFrames(1);
        return bonus;
    }
}
