namespace Kobrin.Client.Platform;

/// <summary>
/// The player's download folder: the one the desktop's user directories name (XDG_DOWNLOAD_DIR in
/// user-dirs.dirs on Linux), else "Downloads" in the home folder.
/// </summary>
public static class DownloadFolder
{
    private const string Key = "XDG_DOWNLOAD_DIR=";

    public static string ForThisUser()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } dir ? dir : Path.Combine(home, ".config");
        return FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) ?? Path.Combine(home, "Downloads");
    }

    /// <summary>The download folder a user-dirs.dirs file names, "$HOME" expanded; none when it names no absolute one.</summary>
    public static string? FromUserDirs(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith(Key, StringComparison.Ordinal)) continue;
                var value = line[Key.Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value[5..];
                return Path.IsPathFullyQualified(value) ? value : null;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }
}
