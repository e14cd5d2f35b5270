/*
 * Wraps an HTTP reply so that tests can assert on its envelope and read its data. As checks type
 * and status before it deserializes, so an unexpected error reply fails with the body in the
 * message.
 */
using System.Text.Json;
using Kobrin.Protocol;

namespace Kobrin.Server.Tests;

/// <summary>A reply as the app sees it: status and envelope.</summary>
public sealed record Reply(int Status, string Body)
{
    public JsonElement Json => JsonDocument.Parse(Body).RootElement;

    public string? Type => Json.GetProperty("type").GetString();

    /// <summary>
    /// Null both when the member is missing and when it is JSON null, so a null code means the
    /// reply carries no error object.
    /// </summary>
    public string? ErrorCode => Json.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.Object ? e.GetProperty("code").GetString() : null;

    public void AssertType(string type)
    {
        Assert.True(Type == type, $"expected {type}, got {Status} {Body}");
        Assert.Equal(200, Status);
    }

    public void AssertError(int status, string type, string code)
    {
        Assert.True(Type == type && ErrorCode == code && Status == status, $"expected {status} {type} {code}, got {Status} {Body}");
        Assert.False(string.IsNullOrEmpty(Json.GetProperty("error").GetProperty("message").GetString()));
    }

    public T As<T>(string type)
    {
        AssertType(type);
        return JsonSerializer.Deserialize<T>(Body, WireJson.Options)!;
    }
}
