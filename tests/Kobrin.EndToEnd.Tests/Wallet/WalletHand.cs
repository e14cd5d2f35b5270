using System.Text;
using System.Text.Json;
using Kobrin.Client.Wallet;
using Kobrin.EndToEnd.Tests.Lobby;

namespace Kobrin.EndToEnd.Tests.Wallet;

/// <summary>The test's own hand on the wallet, outside the app: KYC through the sandbox and cash from the operator.</summary>
public static class WalletHand
{
    public const string Aadhaar = "234123412346";
    public const string Pan = "ABCDE1234F";

    /// <summary>Verifies Aadhaar (the OTP read from the server's SMS outbox) and PAN for the rig's player.</summary>
    public static async Task VerifyKycAsync(this LobbyRig rig)
    {
        var otp = await rig.PostAsync("user/kyc/aadhaar/generateOTP", $$"""{"type":"aadhaarGenerateOTP","aadhaar_number":"{{Aadhaar}}"}""");
        var reference = otp.GetProperty("data").GetProperty("reference_number").GetString();
        var line = File.ReadLines(Path.Combine(rig.Server.DataDir, "sms-outbox.jsonl")).Last();
        var code = System.Text.RegularExpressions.Regex.Match(JsonDocument.Parse(line).RootElement.GetProperty("text").GetString()!, "\\b([0-9]{6})\\b").Value;
        Assert.Equal("aadhaarValidateOTP", (await rig.PostAsync("user/kyc/aadhaar/validateOTP",
            $$"""{"type":"aadhaarValidateOTP","reference_number":"{{reference}}","otp":"{{code}}"}""")).GetProperty("type").GetString());
        Assert.Equal("panValidateDetails", (await rig.PostAsync("user/kyc/pan/validateDetails",
            $$"""{"type":"panValidateDetails","pan_number":"{{Pan}}"}""")).GetProperty("type").GetString());
    }

    /// <summary>An operator's credit of cash ("DEPOSIT", "WINNING" or "BONUS") to the rig's player.</summary>
    public static async Task CreditAsync(this LobbyRig rig, string kind, string amount)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(rig.Server.AdminUrl, $"users/{rig.Data.playersData!.userID}/credit"))
        {
            Content = new StringContent(JsonSerializer.Serialize(new { kind, amount, reference = kind + "-" + Guid.NewGuid().ToString("N") }), Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-ADMIN-KEY", rig.Server.AdminKey);
        using var response = await http.SendAsync(request);
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Opens the wallet from the lobby's cash counter, with the lobby's own popups closed first, and waits until it is filled.</summary>
    public static WalletData OpenFromLobby(this LobbyRig rig)
    {
        rig.App.Popups!.HideAllPopup();
        rig.Host.Frame();
        rig.Host.Tap(rig.Lobby.lobbyHUD.cashButton);
        rig.Pump(() => rig.Popup<WalletData>() is { announcementPanel.Text.Length: > 0 });
        return rig.Popup<WalletData>()!;
    }
}
