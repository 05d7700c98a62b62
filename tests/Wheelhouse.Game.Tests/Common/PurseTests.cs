/*
 * Checks that money sums stop at the ends of int, and that a single source file of the game names
 * the stored money key. The second check reads the sources from disk, so it has to run from a
 * folder below the one holding Wheelhouse.slnx.
 */
using Wheelhouse.Game.Common;

namespace Wheelhouse.Game.Tests.Common;

public class PurseTests
{
    /// <summary>
    /// Plain int addition would wrap int.MaxValue - 100 plus 2000 to a negative number;
    /// int.MaxValue - 1 plus 1 reaches the end exactly, without overflow.
    /// </summary>
    [Theory]
    [InlineData(100, 2000, 2100)]
    [InlineData(int.MaxValue - 100, 2000, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(0, 0, 0)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void Adding_money_stops_at_the_ends_of_the_range_instead_of_wrapping(int money, int amount, int sum)
        => Assert.Equal(sum, Purse.Add(money, amount));
}

public class PurseOwnershipTests
{
    // The key by its name in the table of stored keys, or spelled out in a store call.
    private static readonly System.Text.RegularExpressions.Regex MoneyKey =
        new(@"StoredKeys\.Money\b|(Get|Set)Int\(\s*""money""");

    [Fact]
    public void Only_the_purse_names_the_money_key_in_code()
    {
        // Above the topmost folder Parent is null, which ends the walk and fails the assertion
        // below.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Wheelhouse.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var game = Path.Combine(root!.FullName, "src", "Wheelhouse.Game");
        // Build output under obj is skipped, and backslashes are turned so the expected path also
        // matches on Windows.
        var writers = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f => MoneyKey.IsMatch(File.ReadAllText(f)))
            .Select(f => Path.GetRelativePath(game, f).Replace('\\', '/'))
            .ToList();
        // Every other reader and writer goes through the purse (the menu's display through UIManager.Money).
        Assert.Equal(new[] { "common/Purse.cs" }, writers);
    }
}
