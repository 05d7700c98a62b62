/*
 * Runs a separate writer process against one store file, kills it after a short random delay and
 * reads the file back, thirty times over. Every round uses the same path, so each writer starts
 * from what the killed one left. The writer stores values computed from a burst number together
 * with that number, which lets the test recompute them and notice a mix of two writes. StartWriter
 * launches the process, and its first output line marks the start of the timed part.
 */
using System.Diagnostics;
using System.Reflection;

namespace Wheelhouse.Engine.Tests;

/// <summary>
/// Kills a process that writes the store as fast as it can, at random moments, and checks
/// that what is left on disk always reads cleanly and comes from one complete write.
/// </summary>
public class PreferenceCrashTests
{
    /// <summary>
    /// The count is passed to the writer too. It stores an int, a float and a string per index plus
    /// the burst number, so a full file has 3 * 40 + 1 = 121 entries.
    /// </summary>
    private const int Keys = 40;
    private const int Kills = 30;

    private static string WriterPath()
    {
        // The build records the writer's location as assembly metadata; Single throws if that
        // entry is missing or doubled.
        var path = typeof(PreferenceCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsWriterPath").Value!;
        Assert.True(File.Exists(path), $"The writer process was not built at {path}.");
        return path;
    }

    [Fact]
    public async Task Killing_a_writer_at_any_moment_leaves_a_file_from_one_complete_write()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.txt");
        var writer = WriterPath();
        var random = new Random(20261223);
        int lastBurst = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            using (var process = StartWriter(writer, path))
            {
                try
                {
                    // Waiting for this line keeps process start-up out of the delay, and the time
                    // limit turns a stuck writer into a failure rather than a hang.
                    var first = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                    Assert.Equal("ready", first);
                    // The upper bound is exclusive, so the kill comes after a delay of 0 to 39 ms.
                    await Task.Delay(random.Next(0, 40));
                }
                finally
                {
                    // The shot itself; also makes sure no writer outlives a failed check.
                    process.Kill();
                    // Kill does not wait for the process to end, and the file must not be read
                    // while the writer may still touch it.
                    await process.WaitForExitAsync();
                }
            }

            var store = PreferenceStore.Open(path);
            Assert.False(store.Recovered, $"kill {kill}: the file needed recovery");
            Assert.Empty(folder.AsideFiles(path));
            int burst = store.GetInt("burst");
            Assert.True(burst >= lastBurst, $"kill {kill}: went back from burst {lastBurst} to {burst}");
            // Zero is the default for a missing key, so no write has landed yet. The store must
            // then be wholly empty, not hold values without their burst number.
            if (burst == 0)
            {
                Assert.Equal(0, store.Count);
                continue;
            }
            Assert.Equal(3 * Keys + 1, store.Count);
            for (int i = 0; i < Keys; i++)
            {
                Assert.Equal(burst, store.GetInt(BurstValues.IntKey(i)));
                Assert.Equal(BurstValues.Float(burst, i), store.GetFloat(BurstValues.FloatKey(i)));
                Assert.Equal(BurstValues.Text(burst, i), store.GetString(BurstValues.StringKey(i)));
            }
            lastBurst = burst;
        }
        Assert.True(lastBurst > 0, "the writer never finished a single write");
        // Each killed writer may leave its temporary file; opening the store clears them away.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    private static Process StartWriter(string writer, string path)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(path);
        info.ArgumentList.Add(Keys.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var process = Process.Start(info)!;
        // Reading and dropping the error output keeps its pipe from filling up, which would block
        // the writer.
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }
}
