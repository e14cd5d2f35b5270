/*
 * Checks that personal data and tokens are masked before a log line is written, at three levels:
 * the redactor alone, the log file, and a rig that logs in, refreshes its token and talks over the
 * socket. The redactor masks by member or header name and also by secret values registered with
 * it. The last test collects the log lines through LineWritten and searches them for the values
 * that went through the client.
 */
using Kobrin.Client.Platform;
using Kobrin.Client.ServerLink;
using Kobrin.Protocol;

namespace Kobrin.Client.Tests.ServerLink;

public class GameLogTests
{
    /// <summary>
    /// The mask is a quoted text even where the value was a number, so 123456 becomes "***" and the
    /// line stays valid JSON. Names are matched whole: "mobile" is masked while "mobile_specs"
    /// keeps its object, with only the members inside it masked. Escaped quotes do not end a value
    /// early, and JSON embedded in a text keeps its escaping.
    /// </summary>
    [Theory]
    [InlineData("""{"access_token":"abc.def","x":1}""", """{"access_token":"***","x":1}""")]
    [InlineData("""{"refresh_token" : "r-1"}""", """{"refresh_token" : "***"}""")]
    [InlineData("""{"otp":123456,"mobile":"98"}""", """{"otp":"***","mobile":"***"}""")]
    [InlineData("""{"aadhaar_number":"1234 5678","pan_number":"ABCDE1234F","bank_account_number":"001","vpa":"me@bank"}""",
        """{"aadhaar_number":"***","pan_number":"***","bank_account_number":"***","vpa":"***"}""")]
    [InlineData("""{"firebase_registration_key":"push","mobile_specs":{"regKey":"push"}}""", """{"firebase_registration_key":"***","mobile_specs":{"regKey":"***"}}""")]
    [InlineData("""{"access_token":"with \"quote\" inside"}""", """{"access_token":"***"}""")]
    [InlineData("""outer "{\"access_token\":\"inner\",\"a\":1}" """, """outer "{\"access_token\":\"***\",\"a\":1}" """)]
    [InlineData("Authorization: eyJhbGciOi.payload.sig", "Authorization: ***")]
    [InlineData("""{"Authorization":"eyJ"}""", """{"Authorization":"***"}""")]
    [InlineData("""{"type":"currentUser","data":{"mobile":"XXXXXX3210","unmasked_mobile":"9876543210","mobile_specs":{}}}""",
        """{"type":"currentUser","data":{"mobile":"***","unmasked_mobile":"***","mobile_specs":{}}}""")]
    public void Redactor_masks_secret_members_and_headers(string line, string expected) =>
        Assert.Equal(expected, new LogRedactor().Redact(line));

    [Fact]
    public void The_log_file_in_the_data_folder_receives_redacted_lines()
    {
        var dir = Directory.CreateTempSubdirectory("kobrin-log-").FullName;
        // The log is disposed at the end of this block, before the file is read, so the line has
        // been written and the file released.
        using (var gameLog = new GameLog())
        {
            gameLog.WriteToFile(dir);
            gameLog.LogError("""sent {"access_token":"file-token-1"}""");
        }
        var log = File.ReadAllText(Path.Combine(dir, GameLog.FileName));
        Assert.Contains("[error] sent {\"access_token\":\"***\"}", log);
        Assert.DoesNotContain("file-token-1", log);
    }

    [Fact]
    public void A_registered_secret_is_masked_wherever_it_appears()
    {
        var redactor = new LogRedactor();
        redactor.RegisterSecret("registered-secret-42");
        // Registering this five-letter value has no effect: it stays readable, as masking such
        // short texts would blot out ordinary words.
        redactor.RegisterSecret("short");
        Assert.Equal("token ***, short stays", redactor.Redact("token registered-secret-42, short stays"));
        // Registered secrets belong to one redactor, so a new one leaves the same text unchanged.
        Assert.Equal("token registered-secret-42", new LogRedactor().Redact("token registered-secret-42"));
    }

    [Fact]
    public async Task No_token_value_reaches_the_log_file()
    {
        var lines = new List<string>();
        await using var rig = await LinkRig.StartAsync();
        rig.Data.Log.LineWritten += line => { lock (lines) lines.Add(line); };
        const string access = "ACCESS-7f3a9c1e5b";
        const string refresh = "REFRESH-22d8e4a6f0";
        rig.Server.Reply = (path, _) => Task.FromResult(path switch
        {
            "auth/login" => (200, $$$"""{"type":"validateOTP","data":{"access_token":"{{{access}}}","refresh_token":"{{{refresh}}}","user_id":5}}"""),
            _ => (200, """{"type":"ludoLobby"}"""),
        });
        var bodies = new List<string>();
        rig.RestApi.OnMessageApiResponce += bodies.Add;

        rig.RestApi.sendOTP(RequestFactory.CreatValidateOTP("908172", "9876543210"));
        // The REST replies are counted: one after the login, two after the refresh. Waiting for
        // each makes sure its text has passed through the client before the log is judged.
        rig.Pump(() => bodies.Count == 1);
        // Stored by hand so that the refresh and the socket connection below work with the very
        // values searched for.
        rig.Data.ACCESS_TOKEN = access;
        rig.Data.Prefs.SetString(Constants.REFRESH_TOKEN, refresh);
        rig.RestApi.SendRefreshToken();
        rig.Network.ConnectSocket();
        var socket = await rig.Server.AcceptAsync();
        // Takes the client's opening message; the receive after the bonus request then waits for
        // that one.
        await socket.ReceiveAsync();
        rig.Socket.SendMessage(RequestFactory.CreateBonusTimeRequest(rig.Data), false);
        await socket.ReceiveAsync();
        rig.Pump(() => bodies.Count == 2);

        string log;
        lock (lines)
            log = string.Join("\n", lines);
        // These two checks show that received and sent messages were logged at all; without them
        // an empty log would pass the checks that follow.
        Assert.Contains("message received from server ====: ", log);
        Assert.Contains("send  : ", log);
        Assert.DoesNotContain(access, log);
        Assert.DoesNotContain(refresh, log);
        Assert.DoesNotContain("908172", log);
    }
}
