using System.Text.RegularExpressions;

namespace Kobrin.Client.Tests;

/// <summary>
/// The client's folders are layers: a file uses the namespaces of the layers below its own and of none beside or
/// above it, whether by a using line or by a fully qualified name. The files at the project's root put the client
/// together and may use every layer; nothing uses them.
/// </summary>
public partial class LayeringTests
{
    /// <summary>The layers from the bottom up, as the README's layout section describes them; folders on one row are peers.</summary>
    private static readonly string[][] Layers =
    [
        ["Platform"],
        ["Session"],
        ["ServerLink"],
        ["Presentation"],
        ["Scenes"],
        ["Board"],
        ["Wallet"],
        ["GameScreen", "Lobby"],
    ];

    private const string Root = "Kobrin.Client";

    [GeneratedRegex(@"\bKobrin\.Client\.(\w+)")]
    private static partial Regex ClientNamespace();

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex FileNamespace();

    [GeneratedRegex(@"\b(?:class|record|struct|interface|enum)\s+(\w+)")]
    private static partial Regex DeclaredType();

    // Comments and texts may name anything; only code counts.
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@?""(?:[^""\\\n]|\\.)*""", RegexOptions.Singleline)]
    private static partial Regex CommentOrText();

    /// <summary>Where each file breaks the layering: its folder, what it uses that it must not, or a namespace that is not its folder's.</summary>
    public static List<string> Violations(IReadOnlyDictionary<string, string> files)
    {
        var rank = Layers.SelectMany((row, i) => row.Select(folder => (folder, i))).ToDictionary(x => x.folder, x => x.i);
        var code = files.ToDictionary(f => f.Key, f => CommentOrText().Replace(f.Value, ""));
        var rootTypes = code.Where(f => !f.Key.Contains('/'))
            .SelectMany(f => DeclaredType().Matches(f.Value).Select(m => m.Groups[1].Value))
            .ToHashSet();
        var found = new List<string>();
        foreach (var (path, text) in code.Where(f => f.Key.Contains('/')))
        {
            var folder = path[..path.IndexOf('/')];
            if (!rank.TryGetValue(folder, out var own))
            {
                found.Add($"{path}: the folder {folder} is in no layer");
                continue;
            }
            var declared = FileNamespace().Match(text).Groups[1].Value;
            if (declared != Root + "." + folder && !declared.StartsWith(Root + "." + folder + ".", StringComparison.Ordinal))
                found.Add($"{path}: namespace {declared} is not its folder's");
            foreach (var used in ClientNamespace().Matches(text).Select(m => m.Groups[1].Value).Distinct())
                if (used != folder && rank.TryGetValue(used, out var other) && other >= own)
                    found.Add($"{path}: uses {used}, which is not below {folder}");
            foreach (var type in rootTypes.Where(t => Regex.IsMatch(text, @"\b" + t + @"\b")))
                found.Add($"{path}: uses {type} of the root, which puts the client together");
        }
        return found;
    }

    [Fact]
    public void Every_client_file_uses_only_the_layers_below_its_own()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Kobrin.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var client = Path.Combine(root.FullName, "src", "Kobrin.Client");
        var files = Directory.EnumerateFiles(client, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(client, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => !f.StartsWith("obj/", StringComparison.Ordinal) && !f.StartsWith("bin/", StringComparison.Ordinal))
            .ToDictionary(f => f, f => File.ReadAllText(Path.Combine(client, f)));

        Assert.Contains("ServerLink/NetworkHandler.cs", files.Keys);
        Assert.Empty(Violations(files));
    }

    [Theory]
    [InlineData("ServerLink/A.cs", "using Kobrin.Client.Scenes;\nnamespace Kobrin.Client.ServerLink;", "uses Scenes")]
    [InlineData("Session/A.cs", "namespace Kobrin.Client.Session;\nclass A { object b = Kobrin.Client.Lobby.Card.Make(); }", "uses Lobby")]
    [InlineData("Lobby/A.cs", "using static Kobrin.Client.GameScreen.Rounding;\nnamespace Kobrin.Client.Lobby;", "uses GameScreen")]
    [InlineData("Board/A.cs", "namespace Kobrin.Client.Board;\nclass A { void B() => Composer.Create(); }", "uses Composer of the root")]
    [InlineData("Widgets/A.cs", "namespace Kobrin.Client.Widgets;", "is in no layer")]
    [InlineData("Scenes/A.cs", "namespace Kobrin.Client.Lobby;", "is not its folder's")]
    public void A_reference_upwards_or_sideways_is_found_however_it_is_written(string path, string source, string expected)
    {
        var files = new Dictionary<string, string> { [path] = source, ["Composition.cs"] = "namespace Kobrin.Client;\npublic static class Composer { }" };

        Assert.Contains(Violations(files), v => v.StartsWith(path, StringComparison.Ordinal) && v.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Lobby/A.cs", "using Kobrin.Client.Scenes;\nusing Kobrin.Client.Board;\nnamespace Kobrin.Client.Lobby;")]
    [InlineData("ServerLink/A.cs", "namespace Kobrin.Client.ServerLink;\n// what Kobrin.Client.Scenes does with it\nclass A { string b = \"Kobrin.Client.Lobby\"; }")]
    public void Using_a_lower_layer_or_naming_another_in_words_is_fine(string path, string source) =>
        Assert.Empty(Violations(new Dictionary<string, string> { [path] = source }));
}
