/*
 * Records a headless run of scene 4, replays it in a second process, then replays a copy with one
 * byte changed. The good file must exit with 0 and print its end state, the damaged one with 1 and
 * no end state.
 */
namespace Wheelhouse.Desktop.Tests;

/// <summary>--record and --replay as CI runs them: a session's run recorded, replayed headless to its recorded state, a damaged file refused.</summary>
public sealed class ReplayCommandTests
{
    [Fact]
    public void A_recorded_run_replays_to_its_recorded_state_and_a_damaged_one_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("wheelhouse-replay-cli-").FullName;
        try
        {
            var file = Path.Combine(dir, "drift.whreplay");
            var recorded = DesktopProcess.RunWithoutDisplay("--headless", "--scene", "4", "--frames", "2800", "--record", file);
            // Assert.True is used for the exit code so that a failure shows the program's output.
            Assert.True(recorded.ExitCode == 0, recorded.Output);
            Assert.True(File.Exists(file), recorded.Output);

            var played = DesktopProcess.RunWithoutDisplay("--headless", "--replay", file);
            Assert.True(played.ExitCode == 0, played.Output);
            Assert.Matches(@"replay end: scene 4 level  points \d+ position \(-?\d+\.\d{3}, -?\d+\.\d{3}, -?\d+\.\d{3}\) hash [0-9a-f]{16}", played.Output);

            var bytes = File.ReadAllBytes(file);
            // XOR with a non-zero mask changes the byte whatever it held, and the file keeps its
            // length.
            bytes[^5] ^= 0x21;
            var bad = Path.Combine(dir, "bad.whreplay");
            File.WriteAllBytes(bad, bytes);
            var refused = DesktopProcess.RunWithoutDisplay("--headless", "--replay", bad);
            Assert.Equal(1, refused.ExitCode);
            Assert.Contains("refused: it is damaged", refused.Output);
            Assert.DoesNotContain("replay end", refused.Output);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
