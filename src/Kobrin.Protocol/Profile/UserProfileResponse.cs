namespace Kobrin.Protocol.Profile;

/// <summary>Reply "currentUser": the player's profile.</summary>
public sealed class UserProfileResponse : IServerResponse
{
    public string? type;
    public UserProfileResponseData? data;
}
