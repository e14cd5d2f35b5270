using Kobrin.Protocol.Game;

namespace Kobrin.Server.Games.Storage;

/// <summary>What a game was dealt, kept as JSON in game_deals; the train and selections have rows of their own.</summary>
public sealed class StoredDeal
{
    public GameRules? rules;
    public List<Puck>? enemies;
    public AdditionalPucks? additional;
}
