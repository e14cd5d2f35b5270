/*
 * Draws the bottom bar with two buttons, each carrying its own highlight strip. LobbyScene
 * connects the clicks to its TournamentManager; a click does not move the highlight by itself, so
 * Highlight must be called when the view changes.
 */
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>The lobby's two tabs at the bottom: home (the cards) and the game history.</summary>
public sealed class LobbyTabBar : Node
{
    public readonly Button homeButton, historyButton;
    public readonly Node homeHighlight, gameHistoryHighlight;

    public LobbyTabBar() : base("TabBar")
    {
        Size = new Vector2(LobbyTheme.ScreenWidth, LobbyTheme.TabBarHeight);
        Add(new RoundedPanel("Bar", LobbyTheme.HeaderBar) { FillParent = true, SquareBottom = true, Radius = 28 });
        homeButton = Add(LobbyUi.CaptionButton("Home", new(40, 18), new(200, 60), LobbyTheme.Pill, "Home", 24));
        historyButton = Add(LobbyUi.CaptionButton("History", new(300, 18), new(200, 60), LobbyTheme.Pill, "Results", 24));
        // The home strip starts visible and the history strip hidden, so home is marked before the
        // first Highlight call.
        homeHighlight = homeButton.Add(new RoundedPanel("Highlight", LobbyTheme.TabActive) { Position = new(40, 54), Size = new(120, 5), Radius = 2 });
        gameHistoryHighlight = historyButton.Add(new RoundedPanel("Highlight", LobbyTheme.TabActive) { Position = new(40, 54), Size = new(120, 5), Radius = 2, Active = false });
    }

    public void Highlight(bool history)
    {
        homeHighlight.Active = !history;
        gameHistoryHighlight.Active = history;
    }
}
