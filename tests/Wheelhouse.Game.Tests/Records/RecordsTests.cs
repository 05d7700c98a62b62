/*
 * Checks the stored best times, medals and drift best, first through PlayerRecords itself and then
 * through the challenge board that displays them. A MenuHost supplies the menu and the store, so
 * each test that touches records creates one first and disposes it at the end. Board tests put
 * keys straight into the store through the seed callback, step the menu, click Records, step again
 * and read the rows and summary texts. ProvenTimes.Levels ties the two halves together: it must
 * match the city's levels, and the board must have one row for each of its entries.
 */
using Wheelhouse.Engine;
using Wheelhouse.Game.Common;
using Wheelhouse.Game.Menu;
using Wheelhouse.Game.Play.Records;
using Wheelhouse.Game.Scenes.City;
using Wheelhouse.Game.Tests.Menu;

namespace Wheelhouse.Game.Tests.Records;

/// <summary>The player's records in the store, and the challenge board of the main menu that shows them.</summary>
public class RecordsTests
{
    [Fact]
    public void Every_level_of_the_city_has_a_proven_time_and_the_board_lists_no_other()
    {
        // Both sides are sorted lists of kind and name pairs, so a missing, extra or doubled level
        // fails while the order within either source does not matter.
        var city = CityLayout.Default;
        var content = city.BarrelLevels.Select(l => ("barrel", l.Name))
            .Concat(city.CheckpointLevels.Select(l => ("checkpoint", l.Name)))
            .Concat(city.TaxiLevels.Select(l => ("taxi", l.Name)))
            .OrderBy(x => x).ToList();
        Assert.Equal(content, ProvenTimes.Levels.Select(l => (l.Kind, l.Name)).OrderBy(x => x).ToList());
        // Both ends are allowed. A proven run with 0.9 s left fails, as does one that claims more
        // than 79 s.
        Assert.All(ProvenTimes.Levels, l => Assert.InRange(l.SecondsLeft, 1f, 79f));
    }

    [Fact]
    public void A_run_keeps_the_best_time_and_medal_and_an_autopilot_run_changes_nothing()
    {
        using var menu = new MenuHost();
        var level = ProvenTimes.Find("taxi", "ride 1")!;
        Assert.Null(PlayerRecords.Best("taxi", "ride 1"));

        // Rows: seconds left, counted, then best, medal held, new best, new medal.
        var cases = new (float left, bool counted, float best, Medal held, bool newBest, bool newMedal)[]
        {
            (3f, true, 3f, Medal.Bronze, true, true),
            (level.SilverLine + 0.05f, false, 3f, Medal.Bronze, false, false),
            (level.SilverLine + 0.05f, true, MathF.Floor((level.SilverLine + 0.05f) * 10f) / 10f, Medal.Silver, true, true),
            (2f, true, MathF.Floor((level.SilverLine + 0.05f) * 10f) / 10f, Medal.Silver, false, false),
            (level.GoldLine, true, level.GoldLine, Medal.Gold, true, true),
            (level.SecondsLeft + 5f, true, level.SecondsLeft + 5f, Medal.Gold, true, false),
        };
        // The rows share one store, so their order matters: each expected best builds on the rows
        // before it. A time is floored to a tenth, so 20.05 s would be kept as 20.0. Reaching the
        // gold line exactly is enough for gold, and the last row beats the time without a new
        // medal because gold is already held.
        foreach (var c in cases)
        {
            var outcome = PlayerRecords.Complete("taxi", "ride 1", c.left, c.counted);
            Assert.Equal((c.best, c.held, c.newBest, c.newMedal),
                (PlayerRecords.Best("taxi", "ride 1")!.Value, PlayerRecords.MedalOf("taxi", "ride 1"), outcome.NewBest, outcome.NewMedal));
            Assert.Equal(c.counted, outcome.Counted);
        }
        Assert.True(StoredKeys.IsKnown(StoredKeys.LevelBest("taxi", "ride 1")));
        Assert.True(StoredKeys.IsKnown(StoredKeys.LevelMedal("barrel", "car park aisles")));
        // Spaces in a level name become hyphens in its key. The last check of this group shows
        // that a key with capitals and a space is not recognised.
        Assert.Equal("best.barrel.car-park-aisles", StoredKeys.LevelBest("barrel", "car park aisles"));
        Assert.True(StoredKeys.IsKnown(StoredKeys.DriftBest));
        Assert.False(StoredKeys.IsKnown("best.Taxi Ride"));

        Assert.Null(PlayerRecords.DriftBest());
        // 400 becomes the best, 900 is ignored because it does not count, and 300 is lower, so the
        // final read must still give 400.
        Assert.True(PlayerRecords.Drift(400, counted: true).NewBest);
        Assert.False(PlayerRecords.Drift(900, counted: false).NewBest);
        Assert.False(PlayerRecords.Drift(300, counted: true).NewBest);
        Assert.Equal(400, PlayerRecords.DriftBest());
    }

    [Fact]
    public void The_board_opens_from_the_main_menu_with_every_level_and_the_medals_held()
    {
        using var menu = new MenuHost(seed: p =>
        {
            p.SetFloat(StoredKeys.LevelBest("taxi", "ride 2"), 45.5f);
            p.SetInt(StoredKeys.LevelMedal("taxi", "ride 2"), (int)Medal.Gold);
            p.SetFloat(StoredKeys.LevelBest("checkpoint", "route 4"), 12f);
            p.SetInt(StoredKeys.LevelMedal("checkpoint", "route 4"), (int)Medal.Bronze);
            // A medal number from nowhere reads as none.
            p.SetInt(StoredKeys.LevelMedal("barrel", "plaza ring"), 7);
            p.SetInt(StoredKeys.DriftBest, 2500);
        });
        menu.Host.StepSeconds(0.5f);
        menu.Click("Canvas/BottomMenu/Records");
        menu.Host.StepSeconds(0.5f);
        var board = menu.Get<ChallengeBoard>("Canvas/RecordsPanel");
        Assert.True(board.IsOpen);
        Assert.Equal(ProvenTimes.Levels.Count, board.rows.Count);

        var ride2 = board.rows.Single(r => r.Level == "ride 2");
        Assert.Equal("45.5 s left", ride2.Best.Value);
        Assert.Equal(ChallengeBoard.GoldColor, ride2.Medal.Color);
        // Ride 3 was not seeded, so a level without a stored time must show words and not a zero.
        Assert.Equal("no record", board.rows.Single(r => r.Level == "ride 3").Best.Value);
        Assert.Equal(ChallengeBoard.NoMedalColor, board.rows.Single(r => r.Level == "plaza ring").Medal.Color);
        // Gold comes from ride 2 and bronze from route 4; plaza ring's 7 adds neither a medal nor
        // a level, which leaves 2. The 13 is written out here and in the empty-store test, so both
        // texts need changing when a level is added.
        Assert.Equal("Medals: 1 gold, 0 silver, 1 bronze (2 of 13 levels)", board.medalsText!.Value);
        Assert.Equal("Drift run best: 2,500 points", board.driftText!.Value);

        // The back action closes it, back at the top level where Escape asks to quit.
        menu.Host.PressKey(KeyCode.Backspace);
        menu.Host.StepSeconds(0.5f);
        Assert.False(menu.Active("Canvas/RecordsPanel"));
        menu.Host.PressKey(KeyCode.Escape);
        menu.Host.StepSeconds(0.5f);
        Assert.True(menu.Active("Canvas/QuitPop"));
    }

    [Fact]
    public void A_store_from_before_records_shows_no_record_anywhere()
    {
        // The store is not empty, but it has none of the record keys. Missing keys must read as no
        // record, not as 0 seconds or 0 points.
        using var menu = new MenuHost(seed: p => p.SetInt(StoredKeys.Money, 5000));
        menu.Host.StepSeconds(0.5f);
        menu.Click("Canvas/BottomMenu/Records");
        menu.Host.StepSeconds(0.5f);
        var board = menu.Get<ChallengeBoard>("Canvas/RecordsPanel");
        Assert.All(board.rows, r => Assert.Equal("no record", r.Best.Value));
        Assert.Equal("Drift run: no record yet", board.driftText!.Value);
        Assert.Equal("Medals: 0 gold, 0 silver, 0 bronze (0 of 13 levels)", board.medalsText!.Value);
    }
}
