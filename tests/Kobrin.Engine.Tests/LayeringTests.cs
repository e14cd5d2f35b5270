/*
 * Keeps Raylib behind one project by scanning the C# sources under src for its using directives
 * and listing each file outside the backend folder that has one.
 */
namespace Kobrin.Engine.Tests;

public class LayeringTests
{
    [Fact]
    public void OnlyTheRaylibBackendUsesRaylib()
    {
        // The tests run from a build folder, so climb until the solution file marks the repository
        // root.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Kobrin.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var src = Path.Combine(root.FullName, "src");
        // The trailing separator stops a sibling folder whose name merely begins the same way from
        // being exempted.
        var backend = Path.Combine(src, "Kobrin.Engine.Raylib") + Path.DirectorySeparatorChar;

        var offenders = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(backend, StringComparison.Ordinal))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Where(f => File.ReadLines(f).Any(l => l.TrimStart().StartsWith("using Raylib_cs", StringComparison.Ordinal)
                || l.Contains("global using Raylib_cs", StringComparison.Ordinal)))
            .Select(f => Path.GetRelativePath(root.FullName, f))
            .ToList();

        Assert.Empty(offenders);
    }
}
