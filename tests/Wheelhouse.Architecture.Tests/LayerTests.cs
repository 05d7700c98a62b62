/*
 * Enforces the solution's layering on the built assemblies rather than on project files: which
 * layer may reference which, where library types may appear, and how folders, namespaces and
 * engine type names must look. The tests open the assembly they need as a BuiltAssembly, collect
 * the offenders and assert that there are none, so a failure lists them. Because an empty list
 * would also come from finding nothing at all, the two tests that depend on source paths first
 * assert that a known member or type was found.
 */
using System.Text.RegularExpressions;

namespace Wheelhouse.Architecture.Tests;

public partial class LayerTests
{
    /// <summary>
    /// Constants, so that InlineData can take them. Each is both the dll's file name without
    /// extension and the prefix of its namespaces.
    /// </summary>
    private const string Engine = "Wheelhouse.Engine";
    private const string Vehicle = "Wheelhouse.Vehicle";
    private const string Game = "Wheelhouse.Game";
    private const string Desktop = "Wheelhouse.Desktop";

    // Each layer with the layers it may name: only those below it.
    public static TheoryData<string, string[]> Layers => new()
    {
        { Engine, [] },
        { Vehicle, [Engine] },
        { Game, [Engine, Vehicle] },
        { Desktop, [Engine, Vehicle, Game] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_references_only_the_layers_below_it(string layer, string[] below)
    {
        using var assembly = new BuiltAssembly(layer);
        // The prefix leaves out system and third-party assemblies. For the engine the allowed list
        // is empty, so any reference that survives the filter fails.
        var ours = assembly.ReferencedAssemblies.Where(n => n.StartsWith("Wheelhouse.")).ToArray();
        Assert.All(ours, n => Assert.Contains(n, below));
    }

    /// <summary>
    /// Rows are the forbidden pairs. Desktop with Raylib-cs and the engine with Jitter2 have no
    /// row, as those layers may use them.
    /// </summary>
    [Theory]
    [InlineData(Engine, "Raylib-cs")]
    [InlineData(Vehicle, "Raylib-cs")]
    [InlineData(Game, "Raylib-cs")]
    [InlineData(Vehicle, "Jitter2")]
    [InlineData(Game, "Jitter2")]
    [InlineData(Desktop, "Jitter2")]
    public void A_library_is_named_only_by_the_layer_that_owns_it(string layer, string library)
    {
        using var assembly = new BuiltAssembly(layer);
        Assert.DoesNotContain(library, assembly.ReferencedAssemblies);
    }

    [Fact]
    public void Physics_library_types_are_used_only_in_the_engines_physics_folder()
    {
        using var engine = new BuiltAssembly(Engine);
        var users = engine.MembersUsing("Jitter2").ToList();

        // Without this, a probe that matched nothing would let the check below pass.
        Assert.Contains(users, u => u.Member.StartsWith("PhysicsWorld."));
        // A use with no known file counts as outside, so missing symbols fail the test instead of
        // hiding uses.
        var outside = users.Where(u => u.File is null || !u.File.Contains("/src/Wheelhouse.Engine/Physics/"))
            .Select(u => $"{u.Member} ({u.File ?? "no source file"})");
        Assert.Empty(outside);
    }

    // Namespaces the game keeps whatever their folder.
    private static readonly HashSet<string> FixedNamespaces = ["MyUtils", "ZORNEX"];

    [Fact]
    public void Game_folders_are_lower_case_and_namespaces_follow_them()
    {
        using var game = new BuiltAssembly(Game);
        const string root = "/src/Wheelhouse.Game/";
        var wrong = new List<string>();
        var types = game.TypeFiles().ToList();
        // With no symbols TypeFiles is empty and the loop would check nothing; this makes that
        // case fail.
        Assert.Contains(types, t => t.Type == "GameManagerDrift" && t.File.Contains(root + "play/"));
        foreach (var (type, ns, file) in types)
        {
            int at = file.IndexOf(root, StringComparison.Ordinal);
            if (at < 0) continue;
            // The folders between the root and the file name: "play/ui/X.cs" gives play and ui,
            // and so the namespace Wheelhouse.Game.Play.Ui. A file directly in the root gives none
            // and expects Wheelhouse.Game.
            var folders = file[(at + root.Length)..].Split('/')[..^1];
            if (folders is ["obj", ..]) continue; // generated code
            if (folders.Any(f => f != f.ToLowerInvariant())) wrong.Add($"{file}: folder not lower case");
            // Comes after the lower-case check, so a fixed namespace excuses only the namespace,
            // not the folder's spelling.
            if (FixedNamespaces.Contains(ns)) continue;
            var expected = string.Join('.', new[] { Game }.Concat(folders.Select(f => char.ToUpperInvariant(f[0]) + f[1..])));
            if (ns != expected) wrong.Add($"{type} in {file}: namespace {ns}, folder says {expected}");
        }
        Assert.Empty(wrong);
    }

    // Words of the game and the car package that the engine must not know.
    private static readonly HashSet<string> GameWords =
    [
        "car", "cars", "vehicle", "garage", "money", "coin", "coins", "taxi", "drift", "challenge",
        "passenger", "showroom", "spoiler", "bumper", "horn", "tyre", "tire", "gearbox", "dashboard",
        "race", "city", "airport", "menu", "gift", "plate",
    ];

    [Fact]
    public void No_engine_type_is_named_after_the_game()
    {
        using var engine = new BuiltAssembly(Engine);
        // Compares whole lower-case words, not substrings: SceneCard gives scene and card, and so
        // does not trip over "car".
        var named = engine.TypeNames.Where(n => Words(n).Any(GameWords.Contains)).ToArray();
        Assert.Empty(named);
    }

    [Theory]
    [InlineData("CarModel", "car")]
    [InlineData("DriftLotArt", "drift")]
    [InlineData("SceneCard", "scene")]
    [InlineData("UIManager", "manager")]
    public void Type_names_split_into_their_words(string name, string word)
        => Assert.Contains(word, Words(name));

    /// <summary>
    /// A generic type's metadata name ends in a backtick and its parameter count; cutting there
    /// keeps that number from becoming a word.
    /// </summary>
    private static IEnumerable<string> Words(string typeName)
        => WordPattern().Matches(typeName.Split('`')[0]).Select(m => m.Value.ToLowerInvariant());

    /// <summary>
    /// The first branch takes a run of capitals but gives back the one that starts the next word:
    /// in UIManager it backs off from UIM to UI, and the second branch then takes Manager.
    /// </summary>
    [GeneratedRegex("[A-Z]+(?![a-z])|[A-Z]?[a-z]+|[0-9]+")]
    private static partial Regex WordPattern();
}
