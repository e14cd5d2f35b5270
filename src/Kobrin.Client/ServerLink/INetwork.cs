/*
 * Declares the contract for opening, closing and querying the server connection, sending text
 * messages, and passing responses to callbacks keyed by message type.
 */
using Kobrin.Protocol;

namespace Kobrin.Client.ServerLink;

/// <summary>The transport as the rest of the client sees it; members in slot order.</summary>
public interface INetwork
{
    void Enable();
    void Disable();
    void Connect(string username);
    void Disconnect();
    void ReConnect();
    int GetCurrentServerTime();
    void ResetAllData();
    void CleanupResources();
    bool IsConnectionAlive();
    bool isPingedServer();
    event Action? OnConnectedAction;
    event Action? OnReConnectedAction;
    event Action? OnDisconnectedAction;
    void SendMessage(string message, bool hb);
    /// <summary>
    /// The callback receives the plain interface whatever T is, so a handler must cast to reach T's
    /// own members.
    /// </summary>
    void RegisterMessageCallback<T>(string messageType, Action<IServerResponse> callback) where T : IServerResponse;
    void UnregisterMessageCallback(string messageType, Action<IServerResponse> callback);
    void InvokeMessageCallback(string messageType, IServerResponse message);
}
