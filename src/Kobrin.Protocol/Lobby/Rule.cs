namespace Kobrin.Protocol.Lobby;

/// <summary>Entry rules of a tournament; "max_entries_per_user" -1 means unlimited.</summary>
public sealed class Rule
{
    public int max_entries_per_user;
    public int max_user_count;
    public int level;
    public condition? condition;
}
