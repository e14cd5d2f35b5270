/*
 * Exercises the preference store on real files in a temporary directory. PlayerPrefs routes keys
 * to one of two places: ordinary values go to a plain file, tokens to an encrypted credential file
 * with a separate key file. Opening the same directory again stands for a restart, so an assertion
 * on the second instance proves that the value reached the disk. Files that cannot be read are set
 * aside under an ".unreadable" suffix, and the store starts empty.
 */
using System.Text;
using Kobrin.Client.Session;
using Kobrin.Protocol;

namespace Kobrin.Client.Tests.Session;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so each test has its own directory, which Dispose
    /// removes with everything in it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("kobrin-store-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PathOf(string name) => Path.Combine(dir, name);

    [Fact]
    public void Values_survive_a_restart_and_missing_ones_read_as_empty()
    {
        var prefs = PlayerPrefs.Open(dir);
        prefs.SetInt(StoreKeys.AppLaunchCount, 3);
        prefs.SetString(StoreKeys.Adwatched, "_12");
        prefs.SetString(Constants.BEARER_TOKEN, "bearer-secret-1");

        var again = PlayerPrefs.Open(dir);
        Assert.Equal(3, again.GetInt(StoreKeys.AppLaunchCount));
        Assert.Equal("_12", again.GetString(StoreKeys.Adwatched));
        Assert.Equal("bearer-secret-1", again.GetString(Constants.BEARER_TOKEN));
        Assert.Equal(0, again.GetInt(StoreKeys.Tutorial));
        Assert.Equal("", again.GetString(Constants.REFRESH_TOKEN));
        // GetInt and GetString return 0 and "" for missing keys, so only HasKey can tell an absent
        // value from a stored zero or empty text.
        Assert.False(again.HasKey(StoreKeys.Tutorial));
    }

    [Fact]
    public void Deleting_a_key_removes_it_from_either_store()
    {
        var prefs = PlayerPrefs.Open(dir);
        prefs.SetString(Constants.BEARER_TOKEN, "bearer-secret-1");
        prefs.SetInt(StoreKeys.FreeRoll, 2);

        // The two keys live in different stores, yet the same DeleteKey call must reach both and
        // persist the removal.
        prefs.DeleteKey(Constants.BEARER_TOKEN);
        prefs.DeleteKey(StoreKeys.FreeRoll);

        var again = PlayerPrefs.Open(dir);
        Assert.False(again.HasKey(Constants.BEARER_TOKEN));
        Assert.False(again.HasKey(StoreKeys.FreeRoll));
    }

    [Fact]
    public void A_push_token_an_earlier_version_kept_in_the_plain_store_moves_to_the_credentials()
    {
        // Writes through KeyValueStore directly, because PlayerPrefs would send the push token to
        // the credentials.
        new KeyValueStore(PathOf(PlayerPrefs.StoreFileName)).SetString(StoreKeys.PushToken, "old-push-token-1");
        var prefs = PlayerPrefs.Open(dir);
        Assert.Equal("old-push-token-1", prefs.GetString(StoreKeys.PushToken));
        Assert.DoesNotContain("old-push-token-1", File.ReadAllText(PathOf(PlayerPrefs.StoreFileName)));
        // A second open shows that the moved token was saved and not merely held in memory by the
        // first instance.
        Assert.Equal("old-push-token-1", PlayerPrefs.Open(dir).GetString(StoreKeys.PushToken));
    }

    [Fact]
    public void Tokens_are_encrypted_at_rest_in_owner_only_files()
    {
        var prefs = PlayerPrefs.Open(dir);
        foreach (var key in new[] { Constants.BEARER_TOKEN, Constants.REFRESH_TOKEN, Constants.ACCESS_TOKEN_KEY, StoreKeys.PushToken })
            prefs.SetString(key, "token-value-" + key);

        // Latin-1 maps every byte to a character, so encrypted binary can be searched as text
        // without decoding losses.
        foreach (var file in Directory.GetFiles(dir))
            Assert.DoesNotContain("token-value-", File.ReadAllText(file, Encoding.Latin1));
        // Only token keys were set, so the plain store had nothing to write and its file must not
        // exist.
        Assert.False(File.Exists(PathOf(PlayerPrefs.StoreFileName)));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PathOf(PlayerPrefs.CredentialFileName)));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PathOf(PlayerPrefs.CredentialKeyFileName)));
        }
    }

    [Fact]
    public void A_credential_file_under_another_key_reads_as_logged_out_and_is_kept_aside()
    {
        PlayerPrefs.Open(dir).SetString(Constants.BEARER_TOKEN, "bearer-secret-1");
        // Without its key file the existing credential file can no longer be decrypted, so the
        // next open finds it unreadable.
        File.Delete(PathOf(PlayerPrefs.CredentialKeyFileName));

        var again = PlayerPrefs.Open(dir);

        Assert.Equal("", again.GetString(Constants.BEARER_TOKEN));
        Assert.True(File.Exists(PathOf(PlayerPrefs.CredentialFileName + ".unreadable")));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"ints":{"a":"text"}}""")]
    [InlineData("[]")]
    public void A_damaged_store_file_starts_empty_without_losing_the_file(string damaged)
    {
        File.WriteAllText(PathOf(PlayerPrefs.StoreFileName), damaged);

        var prefs = PlayerPrefs.Open(dir);
        // Writing after the damaged load proves that the store is usable again and that saving
        // does not overwrite the copy set aside.
        prefs.SetInt(StoreKeys.Sound, 1);

        Assert.Equal(1, PlayerPrefs.Open(dir).GetInt(StoreKeys.Sound));
        Assert.Equal(damaged, File.ReadAllText(PathOf(PlayerPrefs.StoreFileName + ".unreadable")));
    }

    [Fact]
    public void A_write_interrupted_before_the_swap_leaves_the_old_file_whole()
    {
        var prefs = PlayerPrefs.Open(dir);
        prefs.SetInt(StoreKeys.Music, 1);
        // What a crash between writing the temporary file and moving it leaves behind.
        File.WriteAllText(PathOf(PlayerPrefs.StoreFileName) + ".tmp", "{\"ints\":{\"Mus");

        // The truncated temporary file must be ignored: the value comes from the store file, which
        // was complete before the interrupted write.
        Assert.Equal(1, PlayerPrefs.Open(dir).GetInt(StoreKeys.Music));
    }

    [Fact]
    public void Token_keys_refuse_ints()
    {
        // Tokens are kept as strings only, so an int under a token key is refused instead of
        // landing in the plain store.
        var prefs = PlayerPrefs.InMemory();
        Assert.Throws<ArgumentException>(() => prefs.SetInt(Constants.BEARER_TOKEN, 1));
    }
}
