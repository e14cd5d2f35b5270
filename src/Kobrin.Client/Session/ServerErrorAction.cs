namespace Kobrin.Client.Session;

/// <summary>What the whole app does about a server error code, beyond telling the screens and closing a loading popup.</summary>
public enum ServerErrorAction
{
    None,
    EndSession,
    EndSessionNewDevice,
    EndSessionDeactivated,
    ForceUpdate,
    SigninPaused,
    UniversalMessage,
    GeneralMessage,
    BankAccountError,
    LeaveGame,
    NoGameExists,
}
