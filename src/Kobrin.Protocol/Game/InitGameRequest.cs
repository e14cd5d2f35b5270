namespace Kobrin.Protocol.Game;

/// <summary>"initGameRequest": start or resume the player's game in a tournament; "ad" carries the ad-watch proof for ad-paid templates;
/// "client_seed", the player's part of the fair deal, is optional (the server picks one when it is absent).</summary>
public class InitGameRequest : IGameRequest
{
    public const string Kind = "initGameRequest";

    public string type = Kind;
    public int tournament_id;
    public int tournament_template_id;
    public string? access_token;
    public string? session_id;
    public string? app_version;
    public string? ad;
    public string? client_seed;

    string? IGameRequest.AccessToken => access_token;

    int IGameRequest.TournamentId => tournament_id;
}
