using System.Globalization;
using Kobrin.Client.Scenes;
using Kobrin.Protocol;
using Kobrin.Protocol.Wallet;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The cash wallet of one app. Whichever entry asked for the payout configuration (the lobby's cash counter, the
/// menu's wallet entry, <see cref="OpenFromMenu"/>), its arrival opens the wallet popup. The wallet's
/// buttons whose screens live in other folders run the actions set here; a button whose action is not set says
/// that its screen is coming.
/// </summary>
public sealed class CashWallet
{
    public CashWallet(KobrinApp app)
    {
        App = app;
        app.PopupTemplates.popups = [.. app.PopupTemplates.popups, .. WalletPopups.Templates(this)];
        app.Network.Listen<PayoutConfigResponse>(Constants.PAYOUTCONFIG, OnPayoutConfigResponse);
    }

    public KobrinApp App { get; }

    /// <summary>Opens the withdrawal screen, once KYC, the balance and the payment partner allow it.</summary>
    public Action? Withdraw { get; set; }

    /// <summary>Asks for the TDS details (with a loading popup); the wallet has sent its event.</summary>
    public Action? TdsDetails { get; set; }

    /// <summary>Asks for the TDS certificates (with a loading popup), once both documents are verified.</summary>
    public Action? TdsCertificates { get; set; }

    /// <summary>Opens the popup that explains the TDS certificates.</summary>
    public Action? CertificateInfo { get; set; }

    /// <summary>Asks for the first page of the cash history (with a loading popup).</summary>
    public Action? TransactionHistory { get; set; }

    /// <summary>
    /// The player menu's wallet entry: a loading popup while the backend is checked, then the configuration
    /// (whose arrival opens the wallet) or, when the backend did not answer, the slow-network notice.
    /// </summary>
    public static void OpenFromMenu(KobrinApp app)
    {
        app.Track("fb_hamburger_cashwallet_cta_clk");
        app.Popups?.InstantiatLoadingScreenPrefabs(false);
        app.Host.Routines.Start(app.Data.CheckAPIHeartBeat(reachable =>
        {
            app.Popups?.HidePopup();
            if (reachable)
                app.RestApi.GetPayoutConfig();
            else
                app.Popups?.InstantiateSlowNetworkPopup();
        }));
    }

    /// <summary>Runs <paramref name="action"/>, or tells the player that its screen is coming.</summary>
    public void Run(Action? action)
    {
        if (action is not null)
            action();
        else
            App.Popups?.InstantiateComingSoonPopup();
    }

    public void OnPayoutConfigResponse(PayoutConfigResponse response)
    {
        var popups = App.Popups;
        if (response.error?.code is not null)
        {
            popups?.InstantiateWarningPopup(response.error.message ?? "");
            return;
        }
        var data = response.data ?? new ConfigResponseData();
        var config = data.config;
        App.Data.activePaymentMode = config?.active_payment_modes ?? [];
        var minimum = data.total_payout_count == 0 ? data.min_first_time_withdrawl_amount : data.min_withdrawl_amount;
        if (TryParseSeconds(config?.wait_timeout, out var wait))
            App.Data.waitTimeoutPayout = wait;
        popups?.InstantiateWalletPopup(minimum, config?.payment_partner?.status ?? false, config?.payment_partner?.message ?? "");
    }

    /// <summary>
    /// Seconds as the server writes them, with a point whatever the player's culture; an empty, negative or
    /// unreadable text keeps the wait the app had.
    /// </summary>
    public static bool TryParseSeconds(string? text, out float seconds) =>
        float.TryParse(text?.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds);
}
