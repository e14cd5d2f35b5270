using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kobrin.EndToEnd.Tests.Lobby;

namespace Kobrin.EndToEnd.Tests.Wallet;

/// <summary>The test's own hand on the wallet, outside the app: KYC through the sandbox and cash through the operator's credit.</summary>
public static partial class WalletHand
{
    public const string Aadhaar = "234123412346";
    public const string Pan = "ABCDE1234F";

    /// <summary>Verifies both documents over HTTP, with the OTP the sandbox sent to the player's mobile.</summary>
    public static async Task VerifyKycAsync(LobbyRig rig)
    {
        var otp = await rig.PostAsync("user/kyc/aadhaar/generateOTP", $$"""{"type":"aadhaarGenerateOTP","aadhaar_number":"{{Aadhaar}}"}""");
        var reference = otp.GetProperty("data").GetProperty("reference_number").GetString();
        await rig.PostAsync("user/kyc/aadhaar/validateOTP", $$"""{"type":"aadhaarValidateOTP","reference_number":"{{reference}}","otp":"{{LastCode(rig)}}"}""");
        var pan = await rig.PostAsync("user/kyc/pan/validateDetails", $$"""{"type":"panValidateDetails","pan_number":"{{Pan}}"}""");
        Assert.True(pan.GetProperty("type").GetString() == "panValidateDetails", pan.ToString());
    }

    /// <summary>The six-digit code of the last SMS in the server's outbox.</summary>
    public static string LastCode(LobbyRig rig)
    {
        var outbox = Path.Combine(rig.Server.DataDir, "sms-outbox.jsonl");
        var text = JsonDocument.Parse(File.ReadLines(outbox).Last()).RootElement.GetProperty("text").GetString()!;
        return SixDigits().Match(text).Value;
    }

    /// <summary>Winnings booked by the operator, as a prize would be.</summary>
    public static async Task CreditWinningsAsync(LobbyRig rig, string amount)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(rig.Server.AdminUrl, $"users/{rig.Data.userId}/credit"))
        {
            Content = new StringContent(JsonSerializer.Serialize(new { kind = "WINNING", amount, reference = "test-" + Guid.NewGuid().ToString("N") }),
                Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-ADMIN-KEY", rig.Server.AdminKey);
        using var response = await http.SendAsync(request);
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }

    [GeneratedRegex("[0-9]{6}")]
    private static partial Regex SixDigits();
}
