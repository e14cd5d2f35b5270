using System.Text.Json;
using Kobrin.Client.Session;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.ServerLink;

/// <summary>
/// The selections the server has not yet confirmed: kept in order and in the local store, so that what a
/// connection loss or a restart swallowed can be sent again; and the way out of a game to the lobby.
/// </summary>
public sealed partial class NetworkHandler
{
    /// <summary>A tap or a skip: the selection joins the list, the list is saved, and the selection is sent.</summary>
    public void SendDiceSelection(DiceData selection)
    {
        lock (selectedDiceData)
            selectedDiceData.Add(selection);
        SaveUpdatedDiceList();
        Await(PendingAnswers.DiceSelection);
        iNetwork.SendMessage(RequestFactory.CreateDiceSelectionRequest(selection, data), false);
    }

    /// <summary>The selections not yet confirmed, oldest first.</summary>
    public List<DiceData> UnconfirmedSelections()
    {
        lock (selectedDiceData)
            return [.. selectedDiceData];
    }

    /// <summary>
    /// Takes out the one selection a confirmation answers: the oldest with its index and value, and with its
    /// selection time when the server echoes one. Identical skips are confirmed one at a time.
    /// </summary>
    public bool RemoveConfirmed(int index, int diceNumber, long syncTime)
    {
        lock (selectedDiceData)
        {
            var at = selectedDiceData.FindIndex(d => d.index == index && d.dice_number == diceNumber && (syncTime == 0 || d.sync_time == syncTime));
            if (at < 0)
                return false;
            selectedDiceData.RemoveAt(at);
            return true;
        }
    }

    public void ClearUnconfirmed()
    {
        lock (selectedDiceData)
            selectedDiceData.Clear();
    }

    /// <summary>The list saved by an earlier run of the app takes the place of the unconfirmed list.</summary>
    public void RestoreUnconfirmed(List<DiceData> saved)
    {
        lock (selectedDiceData)
        {
            selectedDiceData.Clear();
            selectedDiceData.AddRange(saved);
        }
    }

    /// <summary>Writes the unconfirmed list to the local store under the player's key (main thread).</summary>
    public void SaveUpdatedDiceList() =>
        data.Prefs.SetString(StoreKeys.SelectedDice(data.userId), RequestFactory.SaveSelectedDices(UnconfirmedSelections()));

    /// <summary>Safe from any thread: the save runs on the main thread.</summary>
    public void UpdatedDiceList() => host.Dispatcher.Post(SaveUpdatedDiceList);

    /// <summary>The list saved by an earlier run of the app; an unreadable text counts as none.</summary>
    public List<DiceData> SavedDiceList()
    {
        var text = data.Prefs.GetString(StoreKeys.SelectedDice(data.userId));
        if (string.IsNullOrWhiteSpace(text))
            return [];
        try
        {
            return JsonSerializer.Deserialize<SavedDiceList>(text, WireJson.Options)?.dice?.Where(d => d is not null).ToList() ?? [];
        }
        catch (JsonException e)
        {
            data.Log.LogWarning("the saved dice selections are unreadable and are dropped: " + e.Message);
            return [];
        }
    }

    /// <summary>
    /// Out of the game to the lobby, also when the server leaves its end unanswered: what the end-of-game watch
    /// still had to do is dropped, the socket closes, and the profile and lobby are asked for. A game the server
    /// still runs is resumed from the lobby's reply.
    /// </summary>
    public void LeaveGameForLobby()
    {
        host.Routines.Stop(GameEndMonitorName);
        ClearGameEnd();
        Settle(PendingAnswers.ScoreSubmission);
        CloseConnection();
        restApi.GetUserDetails();
        restApi.GetLobbyTournaments();
    }
}
