using Kobrin.Server.Storage;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Kobrin.Server.Monitoring;

/// <summary>
/// What an operator's tools and a load balancer ask of an instance: "/metrics" in Prometheus text,
/// "/health/live" (the process answers) and "/health/ready" (the database answers and is migrated). They sit
/// outside the API's route groups and so outside its header and key checks.
/// </summary>
public static class MonitoringSetup
{
    public const string ReadyTag = "ready";

    public static WebApplicationBuilder AddMonitoring(this WebApplicationBuilder builder)
    {
        builder.Services.AddHealthChecks().AddCheck<DatabaseReadiness>("database", tags: [ReadyTag]);
        builder.Services.AddOpenTelemetry().ConfigureResource(r => r.AddService("kobrin-server")).WithMetrics(metrics => metrics
            .AddMeter(ServerMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel")
            // A scrape shows the figures of that moment, not of a cached earlier scrape.
            .AddPrometheusExporter(o => o.ScrapeResponseCacheDurationMilliseconds = 0));
        return builder;
    }

    public static WebApplication MapMonitoring(this WebApplication app)
    {
        app.MapPrometheusScrapingEndpoint("/metrics").ExcludeFromDescription();
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false }).ExcludeFromDescription();
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = c => c.Tags.Contains(ReadyTag) }).ExcludeFromDescription();
        return app;
    }
}
