/*
 * Pins the mapping from server error codes to the action the client takes, one row per code, with
 * ServerErrorTable.ActionFor as the only call under test.
 */
using Kobrin.Client.Session;

namespace Kobrin.Client.Tests.Scenes;

public class ServerErrorTableTests
{
    /// <summary>
    /// Several codes may share an action, as ER00001 and ER11008 both end the session. The lookup
    /// is case-sensitive: "ER11006" gives EndSessionNewDevice but "er11006" gives None. Unknown,
    /// empty and null codes also give None and do not throw, so callers can pass on a missing code.
    /// </summary>
    [Theory]
    [InlineData("ER00001", ServerErrorAction.EndSession)]
    [InlineData("ER00002", ServerErrorAction.EndSession)]
    [InlineData("ER00003", ServerErrorAction.EndSession)]
    [InlineData("ER11008", ServerErrorAction.EndSession)]
    [InlineData("ER11006", ServerErrorAction.EndSessionNewDevice)]
    [InlineData("ER11064", ServerErrorAction.EndSessionDeactivated)]
    [InlineData("ER11046", ServerErrorAction.ForceUpdate)]
    [InlineData("ER11048", ServerErrorAction.SigninPaused)]
    [InlineData("ER11049", ServerErrorAction.UniversalMessage)]
    [InlineData("ER11074", ServerErrorAction.GeneralMessage)]
    [InlineData("ER11075", ServerErrorAction.GeneralMessage)]
    [InlineData("ER11076", ServerErrorAction.GeneralMessage)]
    [InlineData("ER11032", ServerErrorAction.BankAccountError)]
    [InlineData("ER11034", ServerErrorAction.BankAccountError)]
    [InlineData("ER11400", ServerErrorAction.BankAccountError)]
    [InlineData("ER33006", ServerErrorAction.LeaveGame)]
    [InlineData("ER33010", ServerErrorAction.NoGameExists)]
    [InlineData("ER99999", ServerErrorAction.None)]
    [InlineData("er11006", ServerErrorAction.None)]
    [InlineData("", ServerErrorAction.None)]
    [InlineData(null, ServerErrorAction.None)]
    public void Each_code_has_its_action(string? code, ServerErrorAction action) =>
        Assert.Equal(action, ServerErrorTable.ActionFor(code));
}
