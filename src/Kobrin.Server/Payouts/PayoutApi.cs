/*
 * Registers the payout services and turns HTTP requests into calls on Beneficiaries and
 * Withdrawals. AddPayouts sets up options and services, MapPayoutApi attaches the routes, and the
 * handlers pass on the current user's id and wrap the result in the reply type of their route. A
 * withdrawal takes two calls: Initiate fixes mode and amount and returns a reference number, then
 * Submit sends that reference back; Status reports on it afterwards. Refusals arrive as ApiError
 * values and leave through Envelope.Fail.
 */
using System.Globalization;
using Dapper;
using Kobrin.Protocol;
using Kobrin.Protocol.Wallet;
using Kobrin.Server.Compliance.Kyc;
using Kobrin.Server.Compliance.Tds;
using Kobrin.Server.Http;
using Kobrin.Server.Storage;
using Kobrin.Server.Wallet;
using Microsoft.Extensions.Options;
using Kobrin.Protocol.Requests;

namespace Kobrin.Server.Payouts;

/// <summary>Withdrawals: the limits and modes on offer, the payment notices, payout accounts and the withdrawal steps.</summary>
public static class PayoutApi
{
    /// <summary>
    /// One instance is shared by every reply once it is in the options, so it must not be changed
    /// in place; Announcements copies its messages for each reply.
    /// </summary>
    private static readonly AnnouncementSetting DefaultNotice = new()
    {
        Category = "PAYMENT",
        Messages = ["Withdrawals reach your UPI address or bank account within minutes.", "TDS applies to net winnings, as the Income Tax Act requires."],
    };

    /// <summary>
    /// The payout and TDS settings are validated at start, so a wrong value stops the server
    /// instead of failing the first request that reads it.
    /// </summary>
    public static WebApplicationBuilder AddPayouts(this WebApplicationBuilder builder)
    {
        // PostConfigure runs after binding and before the Validate checks, so an empty mode list
        // is filled first and then passes. A minimum of 100 with a maximum of 50 stops the start,
        // while equal values pass. Wait and settle times may be 0; the initiation timeout may not.
        builder.Services.AddOptions<PayoutOptions>().BindConfiguration(PayoutOptions.Section)
            .PostConfigure(o =>
            {
                if (o.PaymentModes.Count == 0)
                    o.PaymentModes = [.. PaymentModes.All];
            })
            .Validate(o => o.PaymentModes.All(PaymentModes.All.Contains), "Kobrin:Payout:PaymentModes may only name UPI and BANK_TRANSFER.")
            .Validate(o => 0 < o.FirstMinWithdrawal && 0 < o.MinWithdrawal && o.MinWithdrawal <= o.MaxWithdrawal && o.FirstMinWithdrawal <= o.MaxWithdrawal,
                "Kobrin:Payout withdrawal limits must be positive, with the minimums at most the maximum.")
            .Validate(o => o.WaitTimeoutSeconds >= 0 && o.SettleSeconds >= 0 && o.InitiationTimeoutSeconds > 0, "Kobrin:Payout times must not be negative.")
            .Validate(o => string.Equals(o.Provider, "sandbox", StringComparison.OrdinalIgnoreCase),
                "Kobrin:Payout:Provider must be 'sandbox' (the only payment partner of this server).")
            .ValidateOnStart();
        // Registered whatever the Provider setting says; the check above is what keeps the setting
        // and this line in agreement. Another partner needs a choice here as well as a wider
        // check.
        builder.Services.AddSingleton<IPaymentPartner, SandboxPaymentPartner>();
        // As singletons, these classes may only take services that are singletons too; a scoped
        // one would be held for the life of the process.
        builder.Services.AddSingleton<Beneficiaries>();
        builder.Services.AddSingleton<Withdrawals>();
        builder.Services.AddHostedService<PayoutSettler>();
        builder.Services.AddOptions<AnnouncementOptions>().BindConfiguration(AnnouncementOptions.Section)
            .PostConfigure(o =>
            {
                // The default is filled in here and not as the property's initial value, because
                // the configuration binder adds to a list that already has items: configured
                // notices would then follow the default instead of replacing it.
                if (o.System.Count == 0)
                    o.System = [DefaultNotice];
            });
        builder.Services.AddOptions<TdsOptions>().BindConfiguration(TdsOptions.Section)
            .Validate(o => o.Rate is >= 0 and <= 100, "Kobrin:Tds:Rate is a percentage between 0 and 100.")
            .ValidateOnStart();
        return builder;
    }

    public static RouteGroupBuilder MapPayoutApi(this RouteGroupBuilder api)
    {
        // The empty prefix leaves the paths as they are but makes a separate group, so the two
        // requirements bind these routes and not the others on the api group. The handlers call
        // CurrentUser and depend on RequireUser having run. The method returns the outer group, so
        // routes chained after it do not inherit the requirements.
        var player = api.MapGroup("").RequireClientHeaders().RequireUser();
        player.MapGet("payout/config", Config).Produces<PayoutConfigResponse>();
        player.MapGet("announcement/notification", Announcements).Produces<AnnouncementResponse>();
        player.MapPost("payout/beneficiary/upi", LinkUpi).Accepts<UPIAddRequest>("application/json").Produces<UPIAddResponse>();
        player.MapPost("payout/beneficiary/bank-account", LinkBank).Accepts<BankAccountAddRequest>("application/json").Produces<BankAccountAddResponse>();
        player.MapPost("payout/initiate", Initiate).Accepts<PayoutRequest>("application/json").Produces<PayoutInitResponse>();
        player.MapPost("payout", Submit).Accepts<PayoutRequest>("application/json").Produces<PayoutWithdrawResponse>();
        player.MapGet("payout/transaction/status", Status).Produces<PayoutStatusResponse>();
        return api;
    }

    private static async Task<IResult> LinkUpi(HttpContext http, Beneficiaries beneficiaries)
    {
        var body = await JsonBody.ReadAsync(http.Request);
        var vpa = body.String("vpa");
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        // Exactly one of the pair is set: LinkUpiAsync returns a document with no error or an
        // error with no document, which is why linked is used with "!" below. A blank address is
        // refused there as an invalid UPI ID.
        var (linked, error) = await beneficiaries.LinkUpiAsync(http.CurrentUser().UserId, vpa, http.RequestAborted);
        return error is not null
            ? Envelope.Fail(error)
            : Envelope.Reply(new UPIAddResponse { type = Constants.SERVER_Resp_UPI_ADD, status_code = StatusCodes.Status200OK, data = Linked(linked!, "Your UPI ID is verified.") });
    }

    private static async Task<IResult> LinkBank(HttpContext http, Beneficiaries beneficiaries)
    {
        var body = await JsonBody.ReadAsync(http.Request);
        var account = body.String("bank_account_number");
        var ifsc = body.String("ifsc_code");
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        var (linked, error) = await beneficiaries.LinkBankAsync(http.CurrentUser().UserId, account, ifsc, http.RequestAborted);
        return error is not null
            ? Envelope.Fail(error)
            : Envelope.Reply(new BankAccountAddResponse
            {
                type = Constants.SERVER_Resp_BANK_ADD_ACCOUNT, status_code = StatusCodes.Status200OK, data = Linked(linked!, "Your bank account is verified."),
            });
    }

    /// <summary>
    /// Serves both kinds of link, so a bank account's holder also goes out in the member named vpa.
    /// The reference is the document type, a hyphen and DisplayId, which LinkAsync sets to the full
    /// account number or the lower-cased address.
    /// </summary>
    private static UPIResponseData Linked(KycDocument document, string message) => new()
    {
        message = message,
        reference_number = document.DocType + "-" + document.DisplayId,
        vpa = new BankDetail { account_holder_name = document.VerifiedName, status = document.Status },
    };

    private static async Task<IResult> Initiate(HttpContext http, Withdrawals withdrawals, IOptions<TdsOptions> tds)
    {
        var body = await JsonBody.ReadAsync(http.Request);
        var mode = body.String("payment_mode");
        var amount = body.String("amount");
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        // Mode and amount go on as the text the client sent; this handler does no parsing or limit
        // checks of its own.
        var (row, error) = await withdrawals.InitiateAsync(http.CurrentUser().UserId, mode, amount, http.RequestAborted);
        if (error is not null)
            return Envelope.Fail(error);
        // Here total_amount carries NetPaise, while Withdrawal puts AmountPaise under that name
        // and NetPaise under transfer_amount, so the two replies cannot share one mapping. The
        // money comes from the stored row, but the percentage is the current setting. The
        // invariant culture keeps a rate such as 12.5 from becoming "12,5" on some hosts.
        return Envelope.Reply(new PayoutInitResponse
        {
            type = Constants.SERVER_Resp_PAYOUT_INITIATE,
            status_code = StatusCodes.Status200OK,
            data = new InitResponseData
            {
                message = "Please confirm your withdrawal.",
                reference_number = row!.ReferenceNumber,
                status = row.Status,
                amount = Money.Text(row.AmountPaise),
                total_amount = Money.Text(row.NetPaise),
                deduction = new DeductionDetail { tds_amount = Money.Text(row.TdsPaise), tds_percentage = tds.Value.Rate.ToString(CultureInfo.InvariantCulture) },
            },
        });
    }

    // The client's "amount" and "payment_mode" are not read: the initiation fixed them.
    private static async Task<IResult> Submit(HttpContext http, Withdrawals withdrawals)
    {
        var body = await JsonBody.ReadAsync(http.Request);
        var reference = body.String("reference_number");
        // A body error carries a general type, so it is retyped to make the app end on the failed
        // withdrawal. The "!" on reference below relies on body.Error being set whenever the
        // member is absent.
        if (body.Error is not null)
            return Envelope.Fail(PayoutErrors.AsSubmission(body.Error));
        var (row, error) = await withdrawals.SubmitAsync(http.CurrentUser().UserId, reference!, http.RequestAborted);
        return error is not null
            ? Envelope.Fail(error)
            : Envelope.Reply(new PayoutWithdrawResponse { type = Constants.SERVER_Resp_PAYOUT_WITHDRAW, status_code = StatusCodes.Status200OK, data = Withdrawal(row!) });
    }

    private static async Task<IResult> Status(HttpContext http, Withdrawals withdrawals, string? referenceNumber)
    {
        // The parameter is nullable so that a request without it still reaches the handler. A
        // missing or empty reference skips the lookup and gets the same answer as one that finds
        // no row for this player.
        var row = string.IsNullOrEmpty(referenceNumber) ? null : await withdrawals.StatusAsync(http.CurrentUser().UserId, referenceNumber, http.RequestAborted);
        return row is null
            ? Envelope.Fail(PayoutErrors.UnknownStatus)
            : Envelope.Reply(new PayoutStatusResponse { type = Constants.SERVER_Resp_PAYOUT_STATUS, status_code = StatusCodes.Status200OK, data = Withdrawal(row) });
    }

    /// <summary>
    /// Shared by Submit and Status, so both describe a row in the same words. A status not named in
    /// the switch gets the confirmation text, so a new status needs its own arm. A row without a
    /// bank reference sends an empty utr_no, not null.
    /// </summary>
    private static WithdrawResponseData Withdrawal(PayoutRow row) => new()
    {
        message = row.Status switch
        {
            PayoutStatus.Pending => "Your withdrawal is on its way.",
            PayoutStatus.Completed => "Your withdrawal is complete.",
            PayoutStatus.Failed => "Your withdrawal failed; the amount is back in your wallet.",
            PayoutStatus.Expired => "This withdrawal expired.",
            _ => "Waiting for your confirmation.",
        },
        reference_number = row.ReferenceNumber,
        status = row.Status,
        payment_mode = row.PaymentMode,
        total_amount = Money.Text(row.AmountPaise),
        transfer_amount = Money.Text(row.NetPaise),
        utr_no = row.UtrNo ?? "",
        initiated_date = WireTime.Iso(row.InitiatedAt),
        captured_date = WireTime.Iso(row.SubmittedAt),
        settlement_date = WireTime.Iso(row.SettledAt),
    };

    private static async Task<IResult> Config(HttpContext http, Database database, IOptions<PayoutOptions> payout, IOptions<TdsOptions> tds)
    {
        var o = payout.Value;
        long count;
        // The block returns the connection before the reply is built. Only the count depends on
        // the player; the other values come from settings.
        await using (var connection = await database.OpenAsync(http.RequestAborted))
            count = await Withdrawals.PayoutCountAsync(connection, null, http.CurrentUser().UserId);
        // In payment_partner, status is true when the partner is down, not when it is available,
        // and the message is sent only then.
        return Envelope.Reply(new PayoutConfigResponse
        {
            type = Constants.PAYOUTCONFIG,
            data = new ConfigResponseData
            {
                tds_percentage = tds.Value.Rate,
                min_withdrawl_amount = o.MinWithdrawal,
                max_withdrawl_amount = o.MaxWithdrawal,
                min_first_time_withdrawl_amount = o.FirstMinWithdrawal,
                effective_datetime = "",
                total_payout_count = (int)count,
                config = new ConfigPaymetMode
                {
                    active_payment_modes = [.. o.PaymentModes],
                    payment_partner = new PaymentPartner { status = o.PartnerDown, message = o.PartnerDown ? o.PartnerMessage : "" },
                    wait_timeout = o.WaitTimeoutSeconds.ToString(CultureInfo.InvariantCulture),
                },
            },
        });
    }

    private static async Task<IResult> Announcements(HttpContext http, Database database, IOptions<AnnouncementOptions> options)
    {
        List<(string Reference, long AmountPaise)> pending;
        await using (var connection = await database.OpenAsync(http.RequestAborted))
        {
            // Dapper fills a tuple by column position, not by name, so the SELECT order must match
            // the tuple's: reference first, amount second.
            pending = (await connection.QueryAsync<(string, long)>(
                "SELECT reference_number, amount_paise FROM payouts WHERE user_id = @userId AND status = 'PENDING' ORDER BY id",
                new { userId = http.CurrentUser().UserId })).ToList();
        }
        // All pending withdrawals share one PAYMENT entry with a line each, in id order: two
        // pending rows give one entry with two messages. With none pending the list is empty, not
        // null.
        List<SystemData> user = pending.Count == 0
            ? []
            : [new SystemData { category = "PAYMENT", message = pending.Select(p => $"Your withdrawal of ${Money.Text(p.AmountPaise)} ({p.Reference}) is on its way.").ToList() }];
        return Envelope.Reply(new AnnouncementResponse
        {
            type = Constants.ANNOUNCEMENT_RESPONSE,
            data = new AnnoucementData
            {
                system = options.Value.System.Select(n => new SystemData { category = n.Category, message = [.. n.Messages] }).ToList(),
                user = user,
            },
        });
    }
}
