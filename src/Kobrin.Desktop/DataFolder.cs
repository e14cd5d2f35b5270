namespace Kobrin.Desktop;

/// <summary>The folder where the program keeps its files: the one given, or the user's local application data.</summary>
public static class DataFolder
{
    public static string Prepare(string? requested)
    {
        string folder = requested is { Length: > 0 }
            ? Path.GetFullPath(requested)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Kobrin");
        if (File.Exists(folder)) throw new IOException($"The data folder {folder} is a file, not a folder.");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
