using Kobrin.Protocol;
using Microsoft.AspNetCore.Http.Metadata;
using Scalar.AspNetCore;

namespace Kobrin.Server.Http;

/// <summary>
/// The OpenAPI document of the player API and the operator API at "/openapi/v1.json", made by ASP.NET Core from
/// the mapped routes: request and reply schemas come from each endpoint's Accepts and Produces, read off the wire
/// records as the wire writes them. In Development an interactive reference page reads it at "/scalar".
/// </summary>
public static class ApiDocument
{
    public const string Path = "/openapi/v1.json";

    private const string Description =
        "Every reply is the envelope {\"type\", \"data\"} or, refused, {\"type\", \"error\": {\"code\", \"message\"}}. " +
        "Player API (backbone/api/v1/): every call sends \"Device-ID\"; GETs send \"client_id\": 10 and POSTs \"X-CLIENT_ID\": 10 " +
        "with the client's \"X-API-KEY\"; a signed-in player's calls send the access token in \"Authorization\". " +
        "Operator API (admin/api/v1/): every call sends \"X-ADMIN-KEY\".";

    public static WebApplicationBuilder AddApiDocument(this WebApplicationBuilder builder)
    {
        // The schemas follow the wire: public fields, names as declared, numbers as numbers.
        builder.Services.ConfigureHttpJsonOptions(o =>
        {
            o.SerializerOptions.IncludeFields = WireJson.Options.IncludeFields;
            o.SerializerOptions.PropertyNamingPolicy = null;
            o.SerializerOptions.NumberHandling = WireJson.Options.NumberHandling;
        });
        builder.Services.AddOpenApi(o => o.AddDocumentTransformer((document, _, _) =>
        {
            document.Info.Title = "Kobrin backend";
            document.Info.Description = Description;
            return Task.CompletedTask;
        }));
        return builder;
    }

    public static WebApplication MapApiDocument(this WebApplication app)
    {
        app.MapOpenApi(Path);
        if (app.Environment.IsDevelopment())
            app.MapScalarApiReference(o => o.WithOpenApiRoutePattern(Path));
        return app;
    }

    /// <summary>Documents the error envelope as the answer of every refusal in the group: a bad request, bad credentials, a fault of ours.</summary>
    public static RouteGroupBuilder RefusesWithErrorEnvelope(this RouteGroupBuilder group)
    {
        foreach (var status in new[] { StatusCodes.Status400BadRequest, StatusCodes.Status401Unauthorized, StatusCodes.Status500InternalServerError })
            group.WithMetadata(new ProducesResponseTypeMetadata(status, typeof(ErrorEnvelope), ["application/json"]));
        return group;
    }
}
