/*
 * Turns a server error code into the one action that ServerErrorHandler switches on, after it has
 * raised the error and hidden a loading popup.
 */
namespace Kobrin.Client.Session;

/// <summary>The codes that concern the whole app; every other code is only reported to the screens.</summary>
public static class ServerErrorTable
{
    /// <summary>
    /// Ordinal keys must match exactly, so "er11046" finds nothing. A code listed twice would not
    /// throw: the later entry wins. A new action also needs a case in the handler's switch, or it
    /// does nothing.
    /// </summary>
    private static readonly Dictionary<string, ServerErrorAction> Actions = new(StringComparer.Ordinal)
    {
        ["ER00001"] = ServerErrorAction.EndSession,
        ["ER00002"] = ServerErrorAction.EndSession,
        ["ER00003"] = ServerErrorAction.EndSession,
        ["ER11008"] = ServerErrorAction.EndSession,
        ["ER11006"] = ServerErrorAction.EndSessionNewDevice,
        ["ER11064"] = ServerErrorAction.EndSessionDeactivated,
        ["ER11046"] = ServerErrorAction.ForceUpdate,
        ["ER11048"] = ServerErrorAction.SigninPaused,
        ["ER11049"] = ServerErrorAction.UniversalMessage,
        ["ER11074"] = ServerErrorAction.GeneralMessage,
        ["ER11075"] = ServerErrorAction.GeneralMessage,
        ["ER11076"] = ServerErrorAction.GeneralMessage,
        ["ER11032"] = ServerErrorAction.BankAccountError,
        ["ER11034"] = ServerErrorAction.BankAccountError,
        ["ER11400"] = ServerErrorAction.BankAccountError,
        ["ER33006"] = ServerErrorAction.LeaveGame,
        ["ER33010"] = ServerErrorAction.NoGameExists,
    };

    /// <summary>
    /// Null is tested first because TryGetValue throws on a null key. An unlisted code such as
    /// "ER99999" gives None, which the handler's switch passes over.
    /// </summary>
    public static ServerErrorAction ActionFor(string? code) =>
        code is not null && Actions.TryGetValue(code, out var action) ? action : ServerErrorAction.None;
}
