/*
 * Compares the OpenAPI document with the endpoints registered in the running server, and checks
 * where the reference page is served. The first test walks the endpoints, uses the Constraint
 * regex to turn each route pattern into the form the document uses, and gathers the mismatches so
 * that one failure lists them together. A newly added route is therefore checked without being
 * named here, unless NotInTheDocument exempts it.
 */
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Routing;

namespace Kobrin.Server.Tests.Http;

/// <summary>The OpenAPI document against the routes the server really maps, whoever added them.</summary>
public sealed partial class ApiDocumentTests
{
    /// <summary>Routes that are not REST operations of the player or operator API.</summary>
    private static readonly HashSet<string> NotInTheDocument = ["/game/ws", "/metrics", "/health/live", "/health/ready", "/openapi/v1.json"];

    [Fact]
    public async Task Every_mapped_route_is_in_the_document_with_its_reply_and_the_error_envelope()
    {
        await using var s = await ServerFixture.StartAsync();
        var (status, text) = await s.GetBareAsync("openapi/v1.json");
        Assert.Equal(HttpStatusCode.OK, status);
        var document = JsonDocument.Parse(text).RootElement;
        var paths = document.GetProperty("paths");

        var endpoints = s.Server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>().ToList();
        // Guards against an empty or wrong endpoint list, with which the loop below would find no
        // faults and pass.
        Assert.Contains(endpoints, e => e.RoutePattern.RawText == "backbone/api/v1/user/profile");
        var faults = new List<string>();
        foreach (var endpoint in endpoints)
        {
            // Patterns may come with or without a leading slash; they are brought to one form
            // because NotInTheDocument and the document's paths both begin with it. Exemptions are
            // compared before constraints are removed.
            var route = "/" + endpoint.RoutePattern.RawText!.TrimStart('/');
            if (NotInTheDocument.Contains(route))
                continue;
            // The document names a parameter without its route constraint ({id:long} is {id}), and no path ends in "/".
            var path = Constraint().Replace(route, "{$1}").TrimEnd('/');
            // An endpoint without method metadata gets a placeholder name that the document cannot
            // contain, so it is reported as a fault and not skipped.
            foreach (var method in endpoint.Metadata.GetMetadata<Microsoft.AspNetCore.Routing.IHttpMethodMetadata>()?.HttpMethods ?? ["(any method)"])
            {
                var name = $"{method} {route}";
                // The document's method keys are lower case, so GET is looked up as get.
                if (!paths.TryGetProperty(path, out var item) || !item.TryGetProperty(method.ToLowerInvariant(), out var operation))
                {
                    faults.Add($"{name}: not in the document (map it with MapGet/MapPost…, not Map; do not exclude it from the description)");
                    continue;
                }
                var responses = operation.GetProperty("responses");
                if (!responses.TryGetProperty("200", out var ok) || !ok.TryGetProperty("content", out _))
                    faults.Add($"{name}: no reply schema (add .Produces<TheReplyRecord>() to its Map call, or .Produces<Stream>(200, its content type) for a file)");
                // Searches the raw JSON of the content for the schema name, so it does not matter
                // how deeply the reference is nested or which media type holds it.
                if (!responses.TryGetProperty("400", out var refused) || !refused.GetProperty("content").GetRawText().Contains("ErrorEnvelope", StringComparison.Ordinal))
                    faults.Add($"{name}: no error envelope (map it inside the backbone/api/v1 or admin/api/v1 group)");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        var schemas = document.GetProperty("components").GetProperty("schemas");
        // Wire records are read by their public fields, under their own names.
        Assert.True(schemas.GetProperty("ValidateOTPResponseData").GetProperty("properties").TryGetProperty("access_token", out _));
        Assert.True(schemas.GetProperty("ErrorBody").GetProperty("properties").TryGetProperty("code", out _));
    }

    [Fact]
    public async Task The_reference_page_is_served_in_development_only_and_all_from_the_server_itself()
    {
        // The fixture does not run in the Development environment, so the page must be absent
        // here.
        await using (var s = await ServerFixture.StartAsync())
            Assert.Equal(HttpStatusCode.NotFound, (await s.GetBareAsync("scalar/")).Status);

        var dataDir = Path.Combine(Path.GetTempPath(), "kobrin-reference-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Started as a process of its own so that the environment can be set to Development
            // for this server alone.
            await using var development = await ServerProcess.StartAsync(dataDir, environment: "Development");
            Assert.Contains("<script src=\"scalar.js\">", await development.Http.GetStringAsync("scalar/"));
            // The page names its script by a relative address, so it has to be served by this
            // server too.
            using var script = await development.Http.GetAsync("scalar/scalar.js");
            Assert.Equal(HttpStatusCode.OK, script.StatusCode);
        }
        finally
        {
            await ServerProcess.RemoveAsync(dataDir);
        }
    }

    /// <summary>
    /// The group takes the name up to the first ':', '?' or '=', and the rest up to the brace is
    /// dropped: {page:int=1} and {page?} both become {page}.
    /// </summary>
    [GeneratedRegex(@"\{([^}:?=]+)[^}]*\}")]
    private static partial Regex Constraint();
}
