using System.Text.Json;
using Kobrin.Client.Platform;
using Kobrin.Protocol;

namespace Kobrin.Client.Session;

/// <summary>
/// A store of int and string values under text keys, kept in one JSON file that is replaced whole on every change.
/// With a <see cref="StoreProtection"/> the file is encrypted and owner-only. Without a path it lives in memory.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>The file as written: the two value kinds in two maps.</summary>
    public sealed class Content
    {
        public Dictionary<string, int> ints = new(StringComparer.Ordinal);
        public Dictionary<string, string> strings = new(StringComparer.Ordinal);
    }

    private readonly object gate = new();
    private readonly string? path;
    private readonly StoreProtection? protection;
    private readonly Content content;

    public KeyValueStore(string? path = null, StoreProtection? protection = null, GameLog? log = null)
    {
        this.path = path;
        this.protection = protection;
        content = path is null ? new Content() : Load(path, protection, log);
    }

    public int GetInt(string key)
    {
        lock (gate)
            return content.ints.GetValueOrDefault(key);
    }

    public string GetString(string key)
    {
        lock (gate)
            return content.strings.GetValueOrDefault(key) ?? "";
    }

    public bool HasKey(string key)
    {
        lock (gate)
            return content.ints.ContainsKey(key) || content.strings.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Change(c =>
    {
        c.strings.Remove(key);
        c.ints[key] = value;
    });

    public void SetString(string key, string? value) => Change(c =>
    {
        c.ints.Remove(key);
        c.strings[key] = value ?? "";
    });

    public void DeleteKey(string key) => Change(c =>
    {
        c.ints.Remove(key);
        c.strings.Remove(key);
    });

    private void Change(Action<Content> change)
    {
        lock (gate)
        {
            change(content);
            if (path is null)
                return;
            var bytes = JsonSerializer.SerializeToUtf8Bytes(content, WireJson.Options);
            AtomicFile.Write(path, protection is null ? bytes : protection.Protect(bytes), ownerOnly: protection is not null);
        }
    }

    private static Content Load(string path, StoreProtection? protection, GameLog? log)
    {
        if (!File.Exists(path))
            return new Content();
        var bytes = File.ReadAllBytes(path);
        var plain = protection is null ? bytes : protection.Unprotect(bytes);
        Content? loaded = null;
        try
        {
            loaded = plain is null ? null : JsonSerializer.Deserialize<Content>(plain, WireJson.Options);
        }
        catch (JsonException)
        {
            // Handled below, as for a file that does not decrypt.
        }
        if (loaded is null)
        {
            log?.LogError("store file " + Path.GetFileName(path) + " is unreadable; it is set aside and the store starts empty");
            AtomicFile.SetAside(path);
            return new Content();
        }
        loaded.ints = new Dictionary<string, int>(loaded.ints ?? [], StringComparer.Ordinal);
        loaded.strings = new Dictionary<string, string>(loaded.strings ?? [], StringComparer.Ordinal);
        return loaded;
    }
}
