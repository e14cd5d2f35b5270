using System.Globalization;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kobrin.Client.Session;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;
using Kobrin.Protocol.Profile;
using Kobrin.Protocol.Requests;
using Kobrin.Protocol.Session;
using Kobrin.Protocol.Support;

namespace Kobrin.Client.ServerLink;

/// <summary>
/// Builds the text of every message the client sends: compact JSON in the record's member order, unset strings
/// and objects as null, and one trailing "\n". Session values come from the app's <see cref="GameData"/>.
/// </summary>
public static class RequestFactory
{
    public const string LineEnd = "\n";

    // Base64 proofs and phone numbers carry '+', which the default encoder would turn into "\u002B".
    private static readonly JsonSerializerOptions Options = new(WireJson.Options)
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToText<T>(T record) => JsonSerializer.Serialize(record, Options) + LineEnd;

    // Socket requests.

    public static string CreateInitGameRequest(GameData data)
    {
        var text = ToText(new InitGameRequest
        {
            tournament_id = data.tournamentid,
            tournament_template_id = data.templateId,
            access_token = data.ACCESS_TOKEN,
            session_id = data.session_id,
            app_version = data.AppVersion,
            ad = data.isTemplateAdContains ? CreateAdsEncodedRequest(data) : null,
            client_seed = NewClientSeed(),
        });
        data.Log.LogMessage("initGameRequest request json: " + text);
        return text;
    }

    /// <summary>
    /// The player's part of a new game's deal, fresh for every request: every die depends on it as well as on the
    /// server's seed. A game being resumed keeps the one it was dealt with.
    /// </summary>
    public static string NewClientSeed() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string CreateDiceSelectionRequest(int diceValue, int indexValue, GameData data)
    {
        return CreateDiceSelectionRequest(
            new DiceData { dice_number = diceValue, index = indexValue, id = data.currentPieceIndex, sync_time = data.MillisecondsTimestamp() }, data);
    }

    /// <summary>
    /// The request for a selection kept in the unconfirmed list: it carries the entry's own time, which the server
    /// uses to recognise the same selection when it is replayed.
    /// </summary>
    public static string CreateDiceSelectionRequest(DiceData dice, GameData data)
    {
        var text = ToText(new DiceSelectionRequest
        {
            dice_number = dice.dice_number,
            turnNumber = data.turnNumber,
            selectedPuck = null,
            access_token = data.ACCESS_TOKEN,
            tournament_id = data.tournamentid,
            id = dice.id,
            index = dice.index,
            sync_time = dice.sync_time,
        });
        data.Log.LogMessage("Skip count : " + data.turnSkipCount + "==Dice selection json: " + text);
        return text;
    }

    public static string CreateDiceTrainRequest(GameData data)
    {
        return ToText(new DiceTrainRequest { tournament_id = data.tournamentid, access_token = data.ACCESS_TOKEN });
    }

    public static string CreateStartTimeRequest(GameData data)
    {
        var text = ToText(new StartTimeRequest
        {
            tournament_id = data.tournamentid,
            start_time = data.MillisecondsTimestamp(),
            access_token = data.ACCESS_TOKEN,
        });
        data.Log.LogMessage("start time Request string:\n" + text);
        return text;
    }

    public static string CreateBulkDiceRequest(List<DiceData> dice, GameData data)
    {
        return ToText(new BulkDiceSelectionRequest { tournament_id = data.tournamentid, access_token = data.ACCESS_TOKEN, dice = dice });
    }

    public static string CreateBonusTimeRequest(GameData data)
    {
        return ToText(new BonusTimeRequest { tournament_id = data.tournamentid, access_token = data.ACCESS_TOKEN });
    }

    public static string CreateSubmitGameScoreRequest(int score, GameData data)
    {
        var text = ToText(new SubmitGameScoreRequest
        {
            score = score,
            tournament_id = data.tournamentid,
            access_token = data.ACCESS_TOKEN,
            session_id = data.session_id,
            client_id = Constants.CLIENT_ID,
        });
        data.Log.LogMessage("submit score request json: " + text);
        return text;
    }

    /// <summary>The unconfirmed dice as kept in the store under the player's "SelectedDice" key.</summary>
    public static string SaveSelectedDices(List<DiceData> dice) => ToText(new SavedDiceList { dice = dice });

    /// <summary>
    /// The ad-watch proof. A watch counts only for a stored id equal to the template's, so that an ad watched
    /// for template 12 does not open template 1.
    /// </summary>
    public static string CreateAdsEncodedRequest(GameData data)
    {
        var watched = data.Prefs.GetString(StoreKeys.Adwatched);
        var record = new AdWatchRecord
        {
            type = null,
            watch_ad = watched.Length > 0 && AdWatchedList.Contains(watched, data.templateId),
            watch_ad_callback_time = data.MillisecondsTimestamp().ToString(CultureInfo.InvariantCulture),
            template_id = data.templateId.ToString(CultureInfo.InvariantCulture),
            nonce = data.ad_nonce_template == data.templateId ? data.ad_nonce : null,
        };
        return AdWatchProof.Create(record, data.ads_key ?? "");
    }

    // REST bodies.

    public static string CreateSplashRequest(GameData data)
    {
        var device = data.Device ?? throw new InvalidOperationException("GameData.Device is not set; the program sets it at start");
        data.AppVersion = device.appVersion;
        var text = ToText(new SplashRequest
        {
            type = Constants.GET_SPLASH,
            device_id = device.deviceUniqueIdentifier,
            app_version = device.appVersion,
            mobile_specs = new DeviceFacts
            {
                os_version = device.operatingSystem,
                os_type = device.deviceType,
                device_name = device.deviceName,
                regKey = data.Prefs.GetString(StoreKeys.PushToken),
            },
        });
        data.Log.LogMessage("Splash Request json: " + text);
        return text;
    }

    public static string CreateGenerateOTPRequest(string mobileNumber, bool isPolicies_accepted) =>
        ToText(new GenerateOTPRequest { type = Constants.GENERATE_OTP_TYPE, mobile = mobileNumber?.Trim(), policies_accepted = isPolicies_accepted });

    public static string CreatValidateOTP(string otpNO, string mobileNo) =>
        ToText(new ValidateOTPRequest { type = Constants.VALIDATE_OPT_TYPE, otp = otpNO, mobile = mobileNo });

    public static string CreateSubmitRegKeyRequest(string token, GameData data)
    {
        return ToText(new SubmitRegKeyRequest
        {
            firebase_registration_key = token,
            last_updated_device_id = data.Device?.deviceUniqueIdentifier,
            last_updated_app_version = data.Device?.appVersion,
        });
    }

    public static string CreateAadharOTPRequest(string aadharNo) =>
        ToText(new AadharOTPRequest { type = Constants.KYC_GENERATE_AADHAR, aadhaar_number = aadharNo });

    public static string CreateValidateAadharOTP(string refNo, string otp) =>
        ToText(new ValidateAadharOTPRequest { type = Constants.KYC_VALIDATE_AADHAR_OTP, reference_number = refNo, otp = otp });

    public static string CreateSubmitPANNumber(string panNumber) =>
        ToText(new PANSubmitRequest { type = Constants.KYC_SUBMIT_PAN, pan_number = panNumber });

    public static string CreateUPIAddRequest(string upiID) => ToText(new UPIAddRequest { vpa = upiID });

    public static string CreateBankAccountAddRequest(string accountNumber, string ifscCode) =>
        ToText(new BankAccountAddRequest { bank_account_number = accountNumber, ifsc_code = ifscCode });

    public static string CreatePayoutInitRequest(string transferAmount, GameData data) =>
        ToText(new PayoutRequest { payment_mode = data.paymentMode, amount = transferAmount });

    public static string CreatePayoutWithdrawRequest(string amount, string refNumber, GameData data) =>
        ToText(new PayoutRequest { payment_mode = data.paymentMode, amount = amount, reference_number = refNumber });

    public static string CreateAwardCollectRequest(int tournamentID) => ToText(new AwardCollectRequest { tournament_id = tournamentID });

    public static string CreateTDSCertiDownloadRequest(string financialYear, string quarter) =>
        ToText(new TDSCertiDownloadRequest { financial_year = financialYear, quarter = quarter });

    public static string CreateNeedHelpRequest(string queryText) => ToText(new NeedHelpRequest { description = queryText });

    /// <summary>
    /// The transaction history's "filter" query value: the options as a JSON array, unset members as null; no
    /// options at all ask for every cash movement. Query data, so without the line end of a message.
    /// </summary>
    public static string CreateHistoryFilter(IReadOnlyList<HistoryFilterOption>? options) =>
        JsonSerializer.Serialize(options is { Count: > 0 } ? options : [new HistoryFilterOption { currency = "CASH" }], Options);

    /// <summary>The TDS history's filter, [{"financial_year": …, "quarter": …}], each value a JSON string however it is written.</summary>
    public static string CreateTDSFilter(string financialYear, string quarter)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            writer.WriteStartObject();
            writer.WriteString("financial_year", financialYear);
            writer.WriteString("quarter", quarter);
            writer.WriteEndObject();
            writer.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
