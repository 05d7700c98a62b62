namespace Wheelhouse.Architecture.Tests;

/// <summary>Which game folders may name which: the seams between play, the HUD and the scenes.</summary>
public class FolderTests
{
    private const string Game = "Wheelhouse.Game";
    private const string Root = "/src/Wheelhouse.Game/";

    // The scenes' shared pieces may use the layout builder and the scene list, never one scene's own folder.
    private static readonly string[] Shared = ["Wheelhouse.Game.Scenes", "Wheelhouse.Game.Scenes.Common", "Wheelhouse.Game.Scenes.Layout"];

    // What a folder must not name, by namespace.
    private static readonly Dictionary<string, Func<string, bool>> Forbidden = new()
    {
        ["the HUD"] = ns => ns == "Wheelhouse.Game.Hud" || ns.StartsWith("Wheelhouse.Game.Hud.", StringComparison.Ordinal),
        ["a single scene"] = ns => ns.StartsWith("Wheelhouse.Game.Scenes.", StringComparison.Ordinal) && !Shared.Contains(ns),
    };

    public static TheoryData<string, string> Rules => new()
    {
        // The HUD listens to play; play never reaches into the HUD.
        { "play/", "the HUD" },
        { "scenes/common/", "a single scene" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_folder_names_nothing_it_must_not(string folder, string forbidden)
    {
        using var game = new BuiltAssembly(Game);
        var offending = game.MembersNaming(Forbidden[forbidden])
            .Where(u => u.File is { } f && f.Contains(Root + folder, StringComparison.Ordinal))
            .Select(u => $"{u.Member} ({u.File})")
            .Distinct()
            .ToList();
        Assert.Empty(offending);
    }

    [Fact]
    public void The_probe_sees_the_game_naming_its_own_types()
    {
        using var game = new BuiltAssembly(Game);
        var hudNamingPlay = game.MembersNaming(ns => ns == "Wheelhouse.Game.Play")
            .Where(u => u.File is { } f && f.Contains(Root + "hud/", StringComparison.Ordinal));
        Assert.Contains(hudNamingPlay, u => u.Member.StartsWith("DriverHud`1.", StringComparison.Ordinal));
        var sceneNamingOne = game.MembersNaming(Forbidden["a single scene"])
            .Where(u => u.File is { } f && f.Contains(Root + "scenes/city/", StringComparison.Ordinal));
        Assert.NotEmpty(sceneNamingOne);
    }
}
