/*
 * Turns a server text into a typed record and hands it to the handlers registered for its type.
 * Socket frames and REST replies both enter at OnMessageRecived, which reads the type, looks up
 * the record kind, decodes the text a second time into that kind and calls InvokeMessageCallback.
 * A kind must therefore be registered before its messages arrive, or they are logged and dropped.
 * Enable connects the REST side; opening the socket is a separate call to Connect.
 */
using System.Text.Json;
using Kobrin.Client.Platform;
using Kobrin.Protocol;

namespace Kobrin.Client.ServerLink;

/// <summary>
/// The socket transport and the one dispatch path of every server message: a text's "type" selects the record kind
/// it decodes into and the handlers that receive it, whether it came over the socket or as a REST reply.
/// </summary>
public sealed partial class WebSocketModule : INetwork
{
    /// <summary>The minimal record read first to learn a message's type.</summary>
    public sealed class ServerCommon
    {
        /// <summary>
        /// Stays null when the text carries no type, which OnMessageRecived treats as a parsing
        /// failure.
        /// </summary>
        public string? type;
    }

    // The registry and the table are touched from the main thread and the receive thread; handlers run outside the lock.
    private readonly object mapsGate = new();
    /// <summary>
    /// Entries outlive their handlers: unregistering a callback leaves the record kind known.
    /// </summary>
    private readonly Dictionary<string, Type> socketResponseMappings = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until Enable or the first registration creates it. A type whose last handler is removed
    /// loses its entry.
    /// </summary>
    private Dictionary<string, List<Action<IServerResponse>>>? messageListeners;
    private readonly RestApiHandler? restApi;
    private readonly GameLog log;

    /// <summary>Where the transport writes its diagnostic lines.</summary>
    public GameLog Log => log;

    /// <summary>
    /// Throws when the settings are null or fail Validate, so a module cannot be built on a bad
    /// URL. Opens no connection.
    /// </summary>
    public WebSocketModule(ServerSettings settings, GameLog log, RestApiHandler? restApi = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        this.settings = settings;
        this.log = log;
        this.restApi = restApi;
    }

    public void Enable()
    {
        lock (mapsGate)
            messageListeners ??= new Dictionary<string, List<Action<IServerResponse>>>(StringComparer.Ordinal);
        if (restApi is not null)
        {
            // Removing first makes repeated calls harmless: there is still one subscription, and
            // each REST reply is dispatched once.
            restApi.OnMessageApiResponce -= OnMessageRecived;
            restApi.OnMessageApiResponce += OnMessageRecived;
        }
    }

    /// <summary>
    /// T is the record the text is decoded into; the callback receives it as IServerResponse and
    /// has to cast it.
    /// </summary>
    public void RegisterMessageCallback<T>(string messageType, Action<IServerResponse> callback) where T : IServerResponse
    {
        ArgumentNullException.ThrowIfNull(messageType);
        ArgumentNullException.ThrowIfNull(callback);
        lock (mapsGate)
        {
            // The first registration decides the kind. If a type is registered with record A and
            // later with record B, its messages still decode into A for both callbacks.
            socketResponseMappings.TryAdd(messageType, typeof(T));
            var listeners = messageListeners ??= new Dictionary<string, List<Action<IServerResponse>>>(StringComparer.Ordinal);
            if (listeners.TryGetValue(messageType, out var handlers))
            {
                // Registering the same callback again does not make it run twice; it moves to the
                // end of the calling order.
                handlers.Remove(callback);
                handlers.Add(callback);
            }
            else
            {
                listeners[messageType] = [callback];
            }
        }
    }

    /// <summary>
    /// An unknown type or callback is ignored. Messages of a type without handlers are still
    /// decoded, then reach nobody.
    /// </summary>
    public void UnregisterMessageCallback(string messageType, Action<IServerResponse> callback)
    {
        lock (mapsGate)
        {
            if (messageListeners is null || !messageListeners.TryGetValue(messageType, out var handlers))
                return;
            handlers.Remove(callback);
            if (handlers.Count == 0)
                messageListeners.Remove(messageType);
        }
    }

    /// <summary>
    /// Runs the handlers one after another on the caller's thread, which for socket messages is the
    /// receive thread.
    /// </summary>
    public void InvokeMessageCallback(string messageType, IServerResponse message)
    {
        Action<IServerResponse>[] handlers;
        lock (mapsGate)
        {
            if (messageListeners is null || !messageListeners.TryGetValue(messageType, out var list))
                return;
            // The copy lets handlers register or unregister during dispatch without disturbing the
            // loop. One removed after this point still receives the current message.
            handlers = [.. list];
        }
        foreach (var handler in handlers)
        {
            try
            {
                handler(message);
            }
            catch (Exception e)
            {
                // One faulty screen must not cost the others their message, nor the socket its receive loop.
                log.LogError("handler of " + messageType + " failed: " + e);
            }
        }
    }

    private void OnMessageRecived(string jsonData)
    {
        log.LogMessage("message received from server ====: " + jsonData);
        var type = ReadType(jsonData);
        if (type is null)
        {
            log.LogError("WS: error in parsing Data " + jsonData);
            return;
        }
        Type? kind;
        lock (mapsGate)
            socketResponseMappings.TryGetValue(type, out kind);
        if (kind is null)
            log.LogWarning("no record kind is registered for the type " + type);
        log.LogMessage(jsonData + " jsonType: " + (kind?.Name ?? ""));
        // The pattern also rejects a null result, so a failed decode and a record of another shape
        // end in the same error.
        if (kind is null || Decode(jsonData, kind) is not IServerResponse record)
        {
            log.LogError("WS: error in parsing Data " + jsonData);
            return;
        }
        InvokeMessageCallback(type, record);
    }

    /// <summary>
    /// Gives null for blank text, malformed JSON, a JSON null or a missing type, so the caller has
    /// one failure case to handle.
    /// </summary>
    private static string? ReadType(string jsonData)
    {
        if (string.IsNullOrWhiteSpace(jsonData))
            return null;
        try
        {
            return JsonSerializer.Deserialize<ServerCommon>(jsonData, WireJson.Options)?.type;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Catches more than ReadType because the kind comes from registration: an interface or
    /// abstract type, for example, makes the serializer throw NotSupportedException rather than
    /// JsonException.
    /// </summary>
    private static object? Decode(string jsonData, Type kind)
    {
        try
        {
            return JsonSerializer.Deserialize(jsonData, kind, WireJson.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    public int GetCurrentServerTime() => throw new NotSupportedException("the server time is not offered by this transport");

    public void ResetAllData() => throw new NotSupportedException("the transport keeps no data to reset");
}
