using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text;
using CsCheck;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing.Patterns;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Kobrin.Fuzz;

/// <summary>
/// Every REST route the server maps, found in its own route table, called with generated bodies (target "rest")
/// or generated query strings (target "query") and mostly valid headers. Whatever comes in, the answer must be
/// an envelope with status 200, 201, 400, 401 or another refusal, never a 500, and the server logs no error.
/// </summary>
public static class RestTarget
{
    private sealed record Route(string Method, RoutePattern Pattern)
    {
        public bool Admin => Pattern.RawText!.StartsWith("admin/", StringComparison.Ordinal) || Pattern.RawText.StartsWith("/admin/", StringComparison.Ordinal);
        public bool HasBody => Method is "POST" or "PUT" or "PATCH";
    }

    private static readonly Gen<string> QueryValue = Gen.Frequency(
        (4, WireGen.Number),
        (4, WireGen.StringBody.Select(Uri.EscapeDataString)),
        (1, Gen.OneOf("%", "%ZZ", "%FF", "%C0%AF", "%ED%A0%80", "%00", "a+b", "%2e%2e%2f", "[]", "{}")),
        (1, WireGen.StringBody));

    private static readonly Gen<string> Query = Gen.Select(Gen.Frequency((9, Gen.OneOf(WireGen.Keys)), (1, WireGen.StringBody.Select(Uri.EscapeDataString))), QueryValue)
        .Array[0, 5].Select(q => string.Join("&", q.Select(p => p.Item1 + "=" + p.Item2)));

    public static async Task<FuzzReport> RunAsync(bool queries, int inputs, ulong seed, FaultLog faults)
    {
        var report = new FuzzReport(queries ? "query" : "rest", inputs, seed);
        await using var fuzz = await FuzzServer.StartAsync(players: 4);
        var routes = fuzz.Server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .SelectMany(e => (e.Metadata.GetMetadata<HttpMethodMetadata>()?.HttpMethods ?? []).Select(m => new Route(m, e.RoutePattern)))
            .Where(r => queries ? r.Method == "GET" : r.HasBody)
            .ToArray();
        var body = WireGen.Bytes(Gen.Frequency((6, WireGen.Message(WireGen.AnyType, WireGen.Members)), (3, WireGen.Value), (1, WireGen.StringBody)));
        var faultsBefore = faults.Count;
        var workers = Environment.ProcessorCount * 2;
        var done = 0;
        using var http = fuzz.NewClient();
        await Parallel.ForEachAsync(Enumerable.Range(0, workers), new ParallelOptions { MaxDegreeOfParallelism = workers }, async (worker, ct) =>
        {
            var pcg = new PCG((uint)worker, seed);
            for (var n = worker; n < inputs; n += workers)
            {
                var route = routes[Gen.Int[0, routes.Length - 1].Generate(pcg, null, out _)];
                var path = Path(route.Pattern, pcg) + (queries ? "?" + Query.Generate(pcg, null, out _) : "");
                using var request = new HttpRequestMessage(new HttpMethod(route.Method), path);
                var roll = Gen.Int[0, 99].Generate(pcg, null, out _);
                fuzz.AddClientHeaders(request, roll < 85 && !path.Contains("/auth/", StringComparison.Ordinal) ? fuzz.Tokens[roll % fuzz.Tokens.Length] : roll < 95 ? null : "Bearer " + roll);
                if (route.Admin && roll < 90)
                    request.Headers.TryAddWithoutValidation("X-ADMIN-KEY", FuzzServer.AdminKey);
                byte[]? sent = null;
                if (route.HasBody)
                    request.Content = new ByteArrayContent(sent = body.Generate(pcg, null, out _));
                // The server may stop reading a body it refuses and close the connection: reuse none that carried a big one.
                request.Headers.ConnectionClose = sent is { Length: > 16 * 1024 } || path.Length > 4 * 1024;
                await CheckAsync(http, request, sent, report);
                if (Interlocked.Increment(ref done) == inputs / 20)
                    report.WarmedUp();
            }
        });
        // Collected first, so that a task that failed unobserved in this target is counted here.
        report.Finished();
        if (faults.Count > faultsBefore)
            report.Finding("error logged", string.Join(" | ", faults.Samples));
        return report;
    }

    private static async Task CheckAsync(HttpClient http, HttpRequestMessage request, byte[]? body, FuzzReport report)
    {
        var what = FuzzReport.Clip($"{request.Method} {request.RequestUri} {(body is null ? "" : Encoding.UTF8.GetString(body))}");
        HttpResponseMessage response;
        try
        {
            response = await http.SendAsync(request);
        }
        catch (HttpRequestException) when (body is { Length: > 64 * 1024 } || request.RequestUri!.OriginalString.Length > 8 * 1024)
        {
            // Kestrel refuses an oversized body or request line before any handler, and may close the connection.
            report.Outcome("refused by Kestrel");
            return;
        }
        catch (HttpRequestException e)
        {
            report.Finding("connection failed", what + " => " + e.Message + " " + e.InnerException?.Message);
            return;
        }
        using (response)
        {
            var status = (int)response.StatusCode;
            report.Outcome(status.ToString(CultureInfo.InvariantCulture));
            if (status >= 500)
            {
                report.Finding("answer " + status, what);
                return;
            }
            // The client reads an envelope from 200, 201, 400 and 401 (other statuses are a lost network to it);
            // the health text, certificate files and pictures are not envelopes, nor is anything outside the two
            // APIs (the API document, the metrics).
            var isJson = response.Content.Headers.ContentType?.MediaType == "application/json";
            var path = response.RequestMessage?.RequestUri?.AbsolutePath ?? "";
            var inApi = path.StartsWith("/backbone/api/v1/", StringComparison.Ordinal) || path.StartsWith("/admin/api/v1/", StringComparison.Ordinal);
            if (!inApi || !(isJson || status is 400 or 401))
                return;
            var text = await response.Content.ReadAsStringAsync();
            if (!IsEnvelope(text))
                report.Finding($"answer {status} without an envelope", what + " => " + FuzzReport.Clip(text));
        }
    }

    public static bool IsEnvelope(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The route with its parameters filled: mostly small ids that exist, sometimes anything.</summary>
    private static string Path(RoutePattern pattern, PCG pcg)
    {
        var text = new StringBuilder();
        foreach (var segment in pattern.PathSegments)
        {
            text.Append('/');
            foreach (var part in segment.Parts)
            {
                if (part is RoutePatternLiteralPart literal)
                    text.Append(literal.Content);
                else if (part is RoutePatternParameterPart parameter)
                    text.Append(parameter.ParameterPolicies.Any(p => p.Content is "long" or "int")
                        ? Gen.Frequency((8, Gen.Int[1, 30]), (1, Gen.Int)).Generate(pcg, null, out _).ToString(CultureInfo.InvariantCulture)
                        : WebUtility.UrlEncode(WireGen.StringBody.Generate(pcg, null, out _)));
                else if (part is RoutePatternSeparatorPart separator)
                    text.Append(separator.Content);
            }
        }
        return text.ToString();
    }
}
