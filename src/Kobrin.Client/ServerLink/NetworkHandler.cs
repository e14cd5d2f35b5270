using System.Globalization;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.ServerLink;

/// <summary>
/// The owner of the connection: it opens and closes the game's socket, reacts to the socket's events, and runs the
/// monitors that watch the network in each phase of the app (after the splash, in the lobby, in a game, after a
/// game). It carries messages and keeps what the link itself needs (its phase, the answers it waits for, the
/// selections not yet confirmed, the pending end-of-game action); what an answer means for a screen is that
/// screen's. Socket events arrive on the socket's thread; anything that touches routines or popups is posted to
/// the main thread.
/// </summary>
public sealed partial class NetworkHandler
{
    private readonly Host host;
    private readonly GameData data;
    private readonly RestApiHandler restApi;
    private readonly IConnectionPopups popups;
    private readonly List<(string type, Action<INetwork> register, Action<IServerResponse> handler)> gameTypes = [];
    private readonly Queue<string> queueGameEnd = new();
    private readonly int mainThreadId;
    private volatile int phase;
    private int pending;
    private volatile bool isDirectConnectSocketFromlobby;

    public NetworkHandler(Host host, GameData data, RestApiHandler restApi, INetwork network, IConnectionPopups popups)
    {
        this.host = host;
        this.data = data;
        this.restApi = restApi;
        this.popups = popups;
        iNetwork = network;
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    public INetwork iNetwork { get; }

    public RestApiHandler RestApi => restApi;

    /// <summary>The running game and the scene flow, as far as the monitors need them; none until the game code sets it.</summary>
    public IGameSessionHooks? Game { get; set; }

    /// <summary>The phase of the connection; its transitions are written down on <see cref="ConnectionPhase"/>.</summary>
    public ConnectionPhase Phase
    {
        get => (ConnectionPhase)phase;
        private set => phase = (int)value;
    }

    private bool IsLost => Phase != ConnectionPhase.Online;

    /// <summary>Whether the link waits for the answer to that request.</summary>
    public bool Awaits(PendingAnswers answer) => (Volatile.Read(ref pending) & (int)answer) != 0;

    /// <summary>Notes a request whose answer is now awaited; false when it already was.</summary>
    public bool Await(PendingAnswers answer) => (Interlocked.Or(ref pending, (int)answer) & (int)answer) == 0;

    /// <summary>The answers came, or are no longer waited for.</summary>
    public void Settle(PendingAnswers answers) => Interlocked.And(ref pending, ~(int)answers);

    /// <summary>Dice chosen in the running game and not yet confirmed; lock the list itself to change or read it.</summary>
    public readonly List<DiceData> selectedDiceData = [];

    /// <summary>Raised by the lobby monitor when the network comes back; screens showing server data refresh.</summary>
    public event Action? OnReConnectedAction;

    /// <summary>Raised by the lobby monitor when the network goes.</summary>
    public event Action? OnDissconnectedAction;

    /// <summary>Counts this launch, enables the transport; the handlers' owners then register their process-wide types.</summary>
    public void Start()
    {
        var launches = data.Prefs.GetInt(StoreKeys.AppLaunchCount) + 1;
        data.Prefs.SetInt(StoreKeys.AppLaunchCount, launches);
        data.AppLuanchCount = launches;
        iNetwork.Enable();
    }

    /// <summary>Names a game message type; it is registered each time the socket is asked for, and unregistered when it is closed.</summary>
    public void AddGameMessageType<T>(string messageType, Action<IServerResponse> handler) where T : IServerResponse
    {
        lock (gameTypes)
            gameTypes.Add((messageType, n => n.RegisterMessageCallback<T>(messageType, handler), handler));
    }

    /// <summary>Names a game message type with a handler of its record, run on the main thread in arrival order.</summary>
    public void OnGameMessage<T>(string messageType, Action<T> handler) where T : class, IServerResponse =>
        AddGameMessageType<T>(messageType, message =>
        {
            if (message is T typed)
                host.Dispatcher.Post(() => handler(typed));
        });

    /// <summary>
    /// Hears every message of that type as its record, whichever channel brought it, on the main thread in arrival
    /// order, until the returned handle is disposed: how a screen receives the replies to what it asked for.
    /// </summary>
    public IDisposable Listen<T>(string messageType, Action<T> handler) where T : class, IServerResponse
    {
        Action<IServerResponse> callback = message =>
        {
            if (message is T typed)
                OnMainThread(() => handler(typed));
        };
        iNetwork.RegisterMessageCallback<T>(messageType, callback);
        return new Subscription(() => iNetwork.UnregisterMessageCallback(messageType, callback));
    }

    private sealed class Subscription(Action end) : IDisposable
    {
        private Action? end = end;

        public void Dispose() => Interlocked.Exchange(ref end, null)?.Invoke();
    }

    // The pending end-of-game action: at most one, put in only when none is pending.

    /// <summary>Queues the action unless one is already pending; false when it was not queued.</summary>
    public bool EnqueueGameEnd(string action)
    {
        lock (queueGameEnd)
        {
            if (queueGameEnd.Count > 0)
                return false;
            queueGameEnd.Enqueue(action);
            return true;
        }
    }

    /// <summary>Takes out the pending action, as its answer does.</summary>
    public string? TakeGameEnd()
    {
        lock (queueGameEnd)
            return queueGameEnd.TryDequeue(out var action) ? action : null;
    }

    public void ClearGameEnd()
    {
        lock (queueGameEnd)
            queueGameEnd.Clear();
    }

    public string? PendingGameEnd
    {
        get
        {
            lock (queueGameEnd)
                return queueGameEnd.TryPeek(out var action) ? action : null;
        }
    }

    public void ConnectSocket()
    {
        if (!data.CheckInternetConnection() || iNetwork.IsConnectionAlive())
            return;
        foreach (var (_, register, _) in GameTypes())
            register(iNetwork);
        iNetwork.OnConnectedAction += OnConnectedServer;
        iNetwork.OnReConnectedAction += OnReconnected;
        iNetwork.OnDisconnectedAction += OnDisconnectedServer;
        data.Log.LogMessage("=========action register===============");
        iNetwork.Connect("");
        Phase = ConnectionPhase.Online;
    }

    /// <summary>
    /// The app was started into an unfinished game: the socket is asked for once, by whichever of the profile and
    /// the lobby reply comes first with what it needs; it counts as asked for until the socket opens.
    /// </summary>
    public void ConnectSocketForDirectLaunch()
    {
        if (isDirectConnectSocketFromlobby)
            return;
        isDirectConnectSocketFromlobby = true;
        ConnectSocket();
    }

    /// <summary>The server runs no game of the player's any more: a later direct launch may ask for the socket again.</summary>
    public void ForgetDirectLaunch() => isDirectConnectSocketFromlobby = false;

    public void CloseConnection()
    {
        data.Log.LogMessage("===========CloseConnection manually=========stop manually====");
        OnMainThread(() =>
        {
            host.Routines.Stop(LobbyMonitorName);
            host.Routines.Stop(GameMonitorName);
        });
        Phase = ConnectionPhase.Closed;
        iNetwork.Disconnect();
        foreach (var (type, _, handler) in GameTypes())
            iNetwork.UnregisterMessageCallback(type, handler);
        iNetwork.OnConnectedAction -= OnConnectedServer;
        iNetwork.OnReConnectedAction -= OnReconnected;
        iNetwork.OnDisconnectedAction -= OnDisconnectedServer;
        data.Log.LogMessage("==========action unregister============");
    }

    public void MakeReconnection()
    {
        data.Log.LogMessage("===================== isReconnection " + false);
        if (!data.CheckInternetConnection())
            return;
        data.Log.LogMessage("=====reconnection connected");
        iNetwork.ReConnect();
    }

    private void OnConnectedServer()
    {
        SwitchToGameMonitor();
        if (data.isDirectGameLaunch)
        {
            var game = Game;
            if (game is not null)
                host.Dispatcher.Post(game.CheckDirectGameLunch);
        }
        else if (Game is not { HasRunningGame: true })
        {
            iNetwork.SendMessage(RequestFactory.CreateInitGameRequest(data), false);
        }
        Phase = ConnectionPhase.Online;
        isDirectConnectSocketFromlobby = false;
        data.Log.LogMessage("=====OnConnectedServer app handler");
    }

    private void OnReconnected()
    {
        Phase = ConnectionPhase.Online;
        Settle(PendingAnswers.BonusTime);
        data.Log.LogMessage("=====OnReConnectedServer app handler====:: BonusTimeRequest");
        iNetwork.SendMessage(RequestFactory.CreateBonusTimeRequest(data), false);
    }

    private void OnDisconnectedServer() => data.Log.LogMessage("=====On dissConnectedServer app handler : " + IsLost);

    /// <summary>Asks for bonus time unless that is already waited for; false when it was.</summary>
    public bool SendBonusTimeRequest()
    {
        if (!Await(PendingAnswers.BonusTime))
            return false;
        iNetwork.SendMessage(RequestFactory.CreateBonusTimeRequest(data), false);
        return true;
    }

    /// <summary>
    /// A network-lost popup is on screen: report it, mark the next game entry as a reconnection and, in a game,
    /// pause it.
    /// </summary>
    public void OnNetworkLostOpened()
    {
        var inGame = host.Scenes.Active?.Name == SceneNames.Game;
        if (inGame)
            restApi.TrackEvent(data.CheckInternetConnection() ? "fb_gameboard_socketfail_popup_load" : "fb_gameboard_networkfail_popup_load", "");
        else if (data.playersData is not null)
            restApi.TrackEvent("fb_gameboard_netfail_popup_load", "");
        data.isGameReconnect = true;
        if (inGame)
        {
            Game?.PauseGame();
            data.Log.LogMessage("the remaingin network time is************* " + data.RemainingNetworkTime / 1000);
        }
    }

    /// <summary>The network-lost popup has gone: reported with the player's id.</summary>
    public void OnNetworkLostClosed() =>
        restApi.TrackEvent("fb_gameboard_networkfail_popup_close", data.userId.ToString(CultureInfo.InvariantCulture));

    // A game reply may close the connection from the socket's thread; routines only change on the main thread.
    private void OnMainThread(Action action)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId)
            action();
        else
            host.Dispatcher.Post(action);
    }

    private (string type, Action<INetwork> register, Action<IServerResponse> handler)[] GameTypes()
    {
        lock (gameTypes)
            return [.. gameTypes];
    }

    private bool InLobby => host.Scenes.Active?.Name == SceneNames.Lobby;

    private int SelectedDiceCount
    {
        get
        {
            lock (selectedDiceData)
                return selectedDiceData.Count;
        }
    }
}
