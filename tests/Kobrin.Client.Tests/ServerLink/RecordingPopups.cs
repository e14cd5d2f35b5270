/*
 * Keeps the open popups as a list of names, last one on top, beside a log of the calls that tests
 * compare in order.
 */
using Kobrin.Client.ServerLink;

namespace Kobrin.Client.Tests.ServerLink;

/// <summary>A popup stack of names that records what the connection code opened and closed.</summary>
public sealed class RecordingPopups : IConnectionPopups
{
    public List<string> Stack { get; } = [];
    public List<string> Calls { get; } = [];

    public bool IsOpen(string nameContains) => Stack.Exists(n => n.Contains(nameContains, StringComparison.Ordinal));

    public void HidePopup()
    {
        // Logged even when the stack is empty and nothing closes.
        Calls.Add("HidePopup");
        if (Stack.Count > 0)
            Stack.RemoveAt(Stack.Count - 1);
    }

    public void HideAllPopup()
    {
        Calls.Add("HideAllPopup");
        Stack.Clear();
    }

    public void ShowNetworkLostPopup(bool isNetworkLost)
    {
        Calls.Add(isNetworkLost ? "NetworkLost(lost)" : "NetworkLost(connecting)");
        // A second call is logged but adds no second popup; IsOpen finds the name inside the
        // longer clone name.
        if (!IsOpen(PopupNames.NetworkLost))
            Stack.Add("PR_NetworkLost(Clone)");
    }

    public void ShowSomethingWentWrongPopup()
    {
        Calls.Add("SomethingWentWrong");
        // Stacks up on repeated calls, unlike the network popup.
        Stack.Add("PR_Popup_SomethingWentWrong(Clone)");
    }

    public int Count(string call) => Calls.Count(c => c == call);
}
