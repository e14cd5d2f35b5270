/*
 * Composes the server: AddServices registers the features, and StartAsync migrates the storage,
 * maps the endpoints and begins to listen. Main runs these in turn and then waits for shutdown.
 * Another host can do the same by calling AddServices before it builds the app and StartAsync
 * afterwards.
 */
using Kobrin.Server.Ads;
using Kobrin.Server.Analytics;
using Kobrin.Server.Auth;
using Kobrin.Server.Compliance.Kyc;
using Kobrin.Server.Compliance.Tds;
using Kobrin.Server.Games;
using Kobrin.Server.Hosting;
using Kobrin.Server.Http;
using Kobrin.Server.Leaderboards;
using Kobrin.Server.Lobby;
using Kobrin.Server.Monitoring;
using Kobrin.Server.Offers;
using Kobrin.Server.Payouts;
using Kobrin.Server.Profile;
using Kobrin.Server.Sms;
using Kobrin.Server.Splash;
using Kobrin.Server.Storage;
using Kobrin.Server.Support;
using Kobrin.Server.Wallet;
using Kobrin.Server.Wallet.History;
using Microsoft.Extensions.Options;

namespace Kobrin.Server;

/// <summary>The server's table of contents, shared by the standalone program and the in-process start.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        AddServices(builder);
        await using var app = builder.Build();
        try
        {
            // Invalid settings and refused starts surface here as these two exception types and
            // become a short message with exit code 1; other exceptions pass through with their
            // stack trace.
            await StartAsync(app);
        }
        catch (Exception e) when (e is InvalidOperationException or OptionsValidationException)
        {
            await Console.Error.WriteLineAsync("kobrin server: " + e.Message);
            return 1;
        }
        // StartAsync returns as soon as the server listens, so without this wait the program would
        // end at once.
        await app.WaitForShutdownAsync();
        return 0;
    }

    public static void AddServices(WebApplicationBuilder builder)
    {
        builder.AddKobrinSettings();
        builder.AddClientAddresses();
        builder.AddKobrinStorage();
        builder.AddMonitoring();
        builder.AddApiDocument();
        builder.AddSms();
        builder.AddWallet();
        builder.AddAuth();
        builder.AddProfile();
        builder.AddSplash();
        builder.AddLobby();
        builder.AddOffers();
        builder.AddGames();
        builder.AddAds();
        builder.AddKyc();
        builder.AddPayouts();
        builder.AddTransactionHistory();
        builder.AddSupport();
        builder.AddLeaderboards();
        builder.AddTds();
        builder.AddAnalytics();
    }

    public static void MapEndpoints(WebApplication app)
    {
        // Middleware runs in the order it is added: the error handling wraps what follows, and the
        // client address step comes before the rate limiter.
        app.UseKobrinErrors();
        app.UseClientAddresses();
        app.UseRateLimiter();
        app.MapMonitoring();
        app.MapApiDocument();
        var api = app.MapGroup("backbone/api/v1").RefusesWithErrorEnvelope();
        api.MapSplashApi();
        api.MapAuthApi();
        api.MapProfileApi();
        api.MapLobbyApi();
        api.MapOfferZoneApi();
        api.MapCreativesApi();
        api.MapGamesApi();
        api.MapAdsApi();
        api.MapKycApi();
        api.MapPayoutApi();
        api.MapTransactionHistoryApi();
        api.MapSupportApi();
        api.MapLeaderboardApi();
        api.MapTdsApi();
        api.MapAnalyticsApi();
        // The admin routes form their own group, so the admin key applies to them and not to the
        // player API.
        var admin = app.MapGroup("admin/api/v1").RequireAdminKey().RefusesWithErrorEnvelope();
        admin.MapTournamentAdminApi();
        admin.MapCreditAdminApi();
        admin.MapAnalyticsAdminApi();
        app.MapGameSocket();
    }

    /// <summary>Migrates, maps and starts listening; refuses to keep running with an outbox on a public address.</summary>
    public static async Task StartAsync(WebApplication app, CancellationToken abandon = default)
    {
        // The schema has to be current before the ledger check reads it and before requests
        // arrive.
        await app.MigrateKobrinStorageAsync();
        // Migration isn't given the token, so a start abandoned meanwhile stops here, before
        // anything listens.
        abandon.ThrowIfCancellationRequested();
        await app.CheckLedgerInDevelopmentAsync();
        MapEndpoints(app);
        await app.StartAsync(abandon);
        try
        {
            // By now the server is listening, so a refusal has to stop it again.
            app.EnsureOutboxOnLoopback();
        }
        catch
        {
            // Stopping takes no token, so an abandoned start doesn't cut it short; the bare throw
            // then passes the first exception on with its stack trace.
            await app.StopAsync();
            throw;
        }
    }
}
