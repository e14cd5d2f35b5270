using Kobrin.Client.Platform;
using Kobrin.Protocol;

namespace Kobrin.Client.Session;

/// <summary>
/// The local key-value store as the client uses it: the three token keys and the push token go to the encrypted
/// credential store, every other key to the ordinary one. A missing int reads 0 and a missing string reads empty text.
/// </summary>
public sealed class PlayerPrefs
{
    public const string StoreFileName = "prefs.json";
    public const string CredentialFileName = "credentials.bin";
    public const string CredentialKeyFileName = "credentials.key";

    private readonly KeyValueStore plain;
    private readonly KeyValueStore credentials;
    private readonly GameLog? log;

    /// <summary>The two stores; the tokens kept in them are masked in <paramref name="log"/>'s lines.</summary>
    public PlayerPrefs(KeyValueStore plain, KeyValueStore credentials, GameLog? log = null)
    {
        this.plain = plain;
        this.credentials = credentials;
        this.log = log;
    }

    /// <summary>A store that keeps nothing beyond the process; what the client uses until a data folder is given.</summary>
    public static PlayerPrefs InMemory(GameLog? log = null) => new(new KeyValueStore(), new KeyValueStore(), log);

    /// <summary>The stores in the data folder: the plain JSON file and the encrypted credential file with its key file.</summary>
    public static PlayerPrefs Open(string dataDir, GameLog? log = null)
    {
        Directory.CreateDirectory(dataDir);
        var protection = StoreProtection.OpenOrCreate(Path.Combine(dataDir, CredentialKeyFileName));
        var plain = new KeyValueStore(Path.Combine(dataDir, StoreFileName), log: log);
        var credentials = new KeyValueStore(Path.Combine(dataDir, CredentialFileName), protection, log);
        // A push token an earlier version kept in the plain store moves to the credentials.
        if (plain.HasKey(StoreKeys.PushToken))
        {
            credentials.SetString(StoreKeys.PushToken, plain.GetString(StoreKeys.PushToken));
            plain.DeleteKey(StoreKeys.PushToken);
        }
        return new PlayerPrefs(plain, credentials, log);
    }

    public int GetInt(string key) => Route(key).GetInt(key);

    public string GetString(string key)
    {
        var value = Route(key).GetString(key);
        RegisterIfSecret(key, value);
        return value;
    }

    public bool HasKey(string key) => Route(key).HasKey(key);

    public void SetInt(string key, int value)
    {
        if (StoreKeys.IsCredential(key))
            throw new ArgumentException("the credential key " + key + " holds text only", nameof(key));
        plain.SetInt(key, value);
    }

    public void SetString(string key, string? value)
    {
        RegisterIfSecret(key, value);
        Route(key).SetString(key, value);
    }

    public void DeleteKey(string key) => Route(key).DeleteKey(key);

    private KeyValueStore Route(string key) => StoreKeys.IsCredential(key) ? credentials : plain;

    // Tokens and the push token must not reach a log line, wherever they are later quoted.
    private void RegisterIfSecret(string key, string? value)
    {
        if (StoreKeys.IsCredential(key))
            log?.Redactor.RegisterSecret(value);
    }
}
