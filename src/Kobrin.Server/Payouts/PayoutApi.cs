using System.Globalization;
using Dapper;
using Kobrin.Protocol;
using Kobrin.Protocol.Wallet;
using Kobrin.Server.Compliance.Tds;
using Kobrin.Server.Http;
using Kobrin.Server.Storage;
using Kobrin.Server.Wallet;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Payouts;

/// <summary>Withdrawals: the limits and modes on offer, and the payment notices.</summary>
public static class PayoutApi
{
    private static readonly AnnouncementSetting DefaultNotice = new()
    {
        Category = "PAYMENT",
        Messages = ["Withdrawals reach your UPI address or bank account within minutes.", "TDS applies to net winnings, as the Income Tax Act requires."],
    };

    public static WebApplicationBuilder AddPayouts(this WebApplicationBuilder builder)
    {
        builder.Services.AddOptions<PayoutOptions>().BindConfiguration(PayoutOptions.Section)
            .PostConfigure(o =>
            {
                if (o.PaymentModes.Count == 0)
                    o.PaymentModes = [.. PaymentModes.All];
            })
            .Validate(o => o.PaymentModes.All(PaymentModes.All.Contains), "Kobrin:Payout:PaymentModes may only name UPI and BANK_TRANSFER.")
            .Validate(o => 0 < o.FirstMinWithdrawal && 0 < o.MinWithdrawal && o.MinWithdrawal <= o.MaxWithdrawal && o.FirstMinWithdrawal <= o.MaxWithdrawal,
                "Kobrin:Payout withdrawal limits must be positive, with the minimums at most the maximum.")
            .Validate(o => o.WaitTimeoutSeconds >= 0, "Kobrin:Payout:WaitTimeoutSeconds must not be negative.")
            .ValidateOnStart();
        builder.Services.AddOptions<AnnouncementOptions>().BindConfiguration(AnnouncementOptions.Section)
            .PostConfigure(o =>
            {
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
        var player = api.MapGroup("").RequireClientHeaders().RequireUser();
        player.MapGet("payout/config", Config);
        player.MapGet("announcement/notification", Announcements);
        return api;
    }

    private static async Task<IResult> Config(HttpContext http, Database database, IOptions<PayoutOptions> payout, IOptions<TdsOptions> tds)
    {
        var o = payout.Value;
        long count;
        await using (var connection = await database.OpenAsync(http.RequestAborted))
        {
            count = await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM payouts WHERE user_id = @userId AND status IN ('PENDING', 'COMPLETED')",
                new { userId = http.CurrentUser().UserId });
        }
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
            pending = (await connection.QueryAsync<(string, long)>(
                "SELECT reference_number, amount_paise FROM payouts WHERE user_id = @userId AND status = 'PENDING' ORDER BY id",
                new { userId = http.CurrentUser().UserId })).ToList();
        }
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
