/*
 * Names what a single BoardRules.Move did, returned beside the new state.
 */
namespace Kobrin.Server.Games.Rules;

public enum MoveOutcome
{
    Moved,
    KnockedOut,
    Home,
    AllHome,
    NoPuckInPlay,
}
