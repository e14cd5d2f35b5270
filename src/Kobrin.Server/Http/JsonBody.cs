using System.Text.Json;
using System.Text.Unicode;

namespace Kobrin.Server.Http;

/// <summary>
/// A request body read as a JSON object and checked member by member. The first problem found is kept in
/// <see cref="Error"/>, so a handler reads every member it needs and then answers 400 with one clear text;
/// members it does not read are ignored.
/// </summary>
public sealed class JsonBody
{
    private const int MaxBytes = 64 * 1024;
    private readonly JsonElement _root;

    private JsonBody(JsonElement root, string path)
    {
        _root = root;
        Path = path;
    }

    public ApiError? Error { get; private set; }

    private string Path { get; }

    /// <summary>Reads the body of <paramref name="request"/>; on failure <see cref="Error"/> says why.</summary>
    public static async Task<JsonBody> ReadAsync(HttpRequest request)
    {
        try
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int read;
            while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > MaxBytes)
                    return Failed("The request body is too large.");
            }
            if (buffer.Length == 0)
                return Failed("A JSON object body is required.");
            var bytes = buffer.ToArray();
            // The parser leaves the bytes inside strings unchecked until a string is read.
            if (!Utf8.IsValid(bytes))
                return Failed("The request body is not valid UTF-8.");
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return Failed("The request body must be a JSON object.");
            if (!IsText(document.RootElement))
                return Failed("The request body holds a string or a name that is not valid text.");
            return new JsonBody(document.RootElement.Clone(), "");
        }
        catch (JsonException)
        {
            return Failed("The request body is not valid JSON.");
        }
        catch (BadHttpRequestException e)
        {
            return Failed(e.Message);
        }
    }

    /// <summary>Refuses a body whose "type" names another request; a missing or null "type" is accepted.</summary>
    public void ExpectType(string type)
    {
        var value = String("type", required: false);
        if (value is not null && value != type)
            Fail($"Member 'type' must be \"{type}\".");
    }

    public string? String(string name, bool required = true)
    {
        var member = Member(name, required);
        if (member is null)
            return null;
        if (member.Value.ValueKind != JsonValueKind.String)
            return Fail<string>($"Member '{Path}{name}' must be a string.");
        return member.Value.GetString();
    }

    /// <summary>A whole number that fits 64 bits; fractions and exponents are refused.</summary>
    public long Long(string name, bool required = true)
    {
        var member = Member(name, required);
        if (member is null)
            return 0;
        if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt64(out var value))
            return Fail<long>($"Member '{Path}{name}' must be a whole number.");
        return value;
    }

    public bool Bool(string name, bool required = true)
    {
        var member = Member(name, required);
        if (member is null)
            return false;
        if (member.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            return Fail<bool>($"Member '{Path}{name}' must be true or false.");
        return member.Value.GetBoolean();
    }

    /// <summary>A nested object; its problems are reported on this body.</summary>
    public JsonBody? Object(string name, bool required = true)
    {
        var member = Member(name, required);
        if (member is null)
            return null;
        if (member.Value.ValueKind != JsonValueKind.Object)
            return Fail<JsonBody>($"Member '{Path}{name}' must be an object.");
        return new JsonBody(member.Value, $"{Path}{name}.") { Parent = this };
    }

    /// <summary>A nested array of 1 to <paramref name="max"/> objects; their problems are reported on this body.</summary>
    public IReadOnlyList<JsonBody> Objects(string name, int max)
    {
        var member = Member(name, required: true);
        if (member is null)
            return [];
        if (member.Value.ValueKind != JsonValueKind.Array || member.Value.GetArrayLength() is 0 || member.Value.GetArrayLength() > max)
            return Fail<IReadOnlyList<JsonBody>>($"Member '{Path}{name}' must be an array of 1 to {max} objects.") ?? [];
        var items = new List<JsonBody>();
        var index = 0;
        foreach (var element in member.Value.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object)
                return Fail<IReadOnlyList<JsonBody>>($"Member '{Path}{name}[{index}]' must be an object.") ?? [];
            items.Add(new JsonBody(element, $"{Path}{name}[{index}].") { Parent = this });
            index++;
        }
        return items;
    }

    private JsonBody? Parent { get; init; }

    private JsonElement? Member(string name, bool required)
    {
        // A body that failed to read has no members; its own error is already recorded.
        if (_root.ValueKind != JsonValueKind.Object)
            return null;
        if (_root.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null)
            return value;
        if (required)
            Fail($"Member '{Path}{name}' is required.");
        return null;
    }

    private T? Fail<T>(string message)
    {
        Fail(message);
        return default;
    }

    private void Fail(string message)
    {
        var root = this;
        while (root.Parent is not null)
            root = root.Parent;
        root.Error ??= Errors.BadRequest(message);
    }

    /// <summary>
    /// Whether every name and string can be read as text: an escaped lone surrogate ("\ud800") is valid JSON, but
    /// reading it, or looking up a member beside it, fails.
    /// </summary>
    private static bool IsText(JsonElement element)
    {
        try
        {
            return element.ValueKind switch
            {
                JsonValueKind.Object => element.EnumerateObject().All(p => p.Name is not null && IsText(p.Value)),
                JsonValueKind.Array => element.EnumerateArray().All(IsText),
                JsonValueKind.String => element.GetString() is not null,
                _ => true,
            };
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static JsonBody Failed(string message) => new(default, "") { Error = Errors.BadRequest(message) };
}
