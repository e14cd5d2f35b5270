using Kobrin.Client.Platform;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>
/// The popup factory and popup stack of one scene. Opening a popup pushes a copy of its template, closing pops
/// the top one, and the back key closes the top popup unless it is one that must stay until the app closes it.
/// </summary>
public sealed class PrefabsPopupHandler : SingletonService<PrefabsPopupHandler>
{
    public const string NetworkLostName = "NetworkLost";
    public const string LoadingName = "PR_Loading";
    public const string ForceUpdateName = "UpdateAvailable";
    public const string GeneralMessagesName = "PR_Popup_General_Messages";
    public const string SomethingWentWrongName = "PR_Popup_SomethingWentWrong";

    /// <summary>Popups the back key leaves open: the app itself decides when they go.</summary>
    private static readonly string[] BackKeyExempt =
        [NetworkLostName, "GameScore", "Leader_Board_Screen", "UpdateAvailable", "Popup_Timeup", "GameHistory", "UniversalMessages", "General_Messages", "HowToPlay"];

    /// <summary>The overlay behind popups, if the scene has one.</summary>
    public Node? background;
    public PopupsHolder popupsHolder = new();

    /// <summary>Where the stack writes its diagnostic lines; the app sets its own.</summary>
    public GameLog Log { get; set; } = new();
    /// <summary>The open popups, last opened on top; absent until the handler's first frame.</summary>
    public Stack<Node>? stackPopupos;

    public PrefabsPopupHandler()
    {
        FillParent = true;
    }

    /// <summary>Every scene has its own stack, which goes with it.</summary>
    protected override bool StaysWithScene => true;

    protected override void OnStart() => stackPopupos ??= new Stack<Node>();

    protected override void OnUpdate(double dt)
    {
        if (Host is { Input.BackPressed: true }) OnBackKey();
    }

    public void AddPopupInStack(Node popup, bool isBackground)
    {
        ArgumentNullException.ThrowIfNull(popup);
        // A popup opened before the first frame is kept rather than lost.
        (stackPopupos ??= new Stack<Node>()).Push(popup);
        SetBackground(isBackground);
    }

    public void HidePopup()
    {
        SetBackground(false);
        if (stackPopupos is not { Count: > 0 } stack) return;
        var top = stack.Pop();
        if (top.Active) top.Destroy();
    }

    public void HideAllPopup()
    {
        SetBackground(false);
        if (stackPopupos is not { } stack) return;
        int count = stack.Count;
        Log.LogMessage("====hideall====" + count);
        for (; count > 0; count--)
        {
            var popup = stack.Pop();
            Log.LogMessage("===from stack===" + popup.Name);
            popup.Destroy();
        }
    }

    /// <summary>Closes the loading popup when it is the one on top: the reply it waited for has come.</summary>
    public void HideLoadingOnTop()
    {
        if (getCurrentPopup()?.Name.Contains(LoadingName, StringComparison.Ordinal) == true) HidePopup();
    }

    public int getPopupCount() => stackPopupos?.Count ?? 0;

    public Node? getCurrentPopup() => stackPopupos is { Count: > 0 } stack ? stack.Peek() : null;

    /// <summary>The topmost open popup whose name contains <paramref name="gameObjectName"/>.</summary>
    public Node? checkPopupExistInStack(string gameObjectName)
    {
        if (stackPopupos is null) return null;
        foreach (var popup in stackPopupos)
            if (popup.Name.Contains(gameObjectName, StringComparison.Ordinal)) return popup;
        return null;
    }

    public void ShowNetworkLostPopup(bool isNetworkLost)
    {
        if (checkPopupExistInStack(NetworkLostName) is null) InstantiateNetworkLostPrefab(isNetworkLost);
    }

    public NetworkLost? InstantiateNetworkLostPrefab(bool isNetworkLost)
    {
        if (stackPopupos is null) return null;
        Log.LogMessage("popup count: " + stackPopupos.Count);
        return OpenPopup<NetworkLost>(playSound: false, setUp: popup =>
        {
            if (!isNetworkLost) popup.ShowNetworkConnecting();
        });
    }

    /// <summary>One slow-network notice at a time; it replaces the popup on top.</summary>
    public SlowNetwork? InstantiateSlowNetworkPopup()
    {
        if (checkPopupExistInStack(SlowNetwork.TemplateName) is not null) return null;
        HidePopup();
        return OpenPopup<SlowNetwork>(playSound: true);
    }

    /// <summary>
    /// The way every popup opens: each template that carries <typeparamref name="T"/> is copied under the handler,
    /// set up and pushed (with <paramref name="pushBeforeSetUp"/>, pushed first). Returns the last copy; none
    /// when no template carries the type.
    /// </summary>
    public T? OpenPopup<T>(bool playSound, Action<T>? setUp = null, bool pushBeforeSetUp = false) where T : Node
    {
        T? last = null;
        foreach (var template in popupsHolder.popups)
        {
            if (!template.Carries<T>()) continue;
            if (playSound && Host is { } host) SoundManager.Instance(host).Play("PopupOpen");
            var clone = (T)template.Clone();
            Add(clone);
            if (pushBeforeSetUp) AddPopupInStack(clone, false);
            setUp?.Invoke(clone);
            if (!pushBeforeSetUp) AddPopupInStack(clone, false);
            last = clone;
        }
        return last;
    }

    private void OnBackKey()
    {
        if (getPopupCount() == 0) return;
        var top = getCurrentPopup();
        if (top is null || IsExempt(top.Name)) return;
        HidePopup();
        // A loading popup is never left alone once the popup above it went.
        if (getCurrentPopup() is { } next && next.Name.Contains(LoadingName, StringComparison.Ordinal)) HidePopup();
    }

    private static bool IsExempt(string name)
    {
        foreach (var text in BackKeyExempt)
            if (name.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    private void SetBackground(bool visible)
    {
        if (background is not null) background.Active = visible;
    }
}
