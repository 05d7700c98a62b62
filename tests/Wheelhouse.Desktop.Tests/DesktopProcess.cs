using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Wheelhouse.Desktop.Tests;

/// <summary>
/// Runs the desktop program as a child process (a native crash cannot take the test host
/// down), under a virtual display when xvfb-run is there, else on the display we have.
/// </summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output);

    public static string ProgramPath
    {
        get
        {
            var path = typeof(DesktopProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .First(a => a.Key == "DesktopProgramPath").Value!;
            return Path.GetFullPath(path);
        }
    }

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static Result RunWindowed(params string[] args) => RunWindowed(null, args);

    /// <summary>As <see cref="RunWindowed(string[])"/>, with environment variables set for the run.</summary>
    public static Result RunWindowed(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var xvfb = XvfbRun;
        for (int attempt = 1; ; attempt++)
        {
            var psi = xvfb is not null ? new ProcessStartInfo(xvfb) : new ProcessStartInfo("dotnet");
            if (environment is not null)
                foreach (var (k, v) in environment) psi.Environment[k] = v;
            if (xvfb is not null)
            {
                // Start the search for a free display at a random number: other runs on the
                // machine start theirs at 99, and two starting at once can pick the same one.
                psi.ArgumentList.Add("-a");
                psi.ArgumentList.Add("-n");
                psi.ArgumentList.Add(Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture));
                psi.ArgumentList.Add("-s");
                psi.ArgumentList.Add("-screen 0 1280x720x24");
                psi.ArgumentList.Add("dotnet");
            }
            psi.ArgumentList.Add(ProgramPath);
            foreach (var a in args) psi.ArgumentList.Add(a);
            var result = Run(psi);
            // A virtual display that failed to start says nothing about the program: try again.
            if (xvfb is null || attempt == 3 || !result.Output.Contains("Xvfb failed to start", StringComparison.Ordinal)) return result;
        }
    }

    public static Result RunWithoutDisplay(params string[] args) => RunWithoutDisplay(null, args);

    /// <summary>As <see cref="RunWithoutDisplay(string[])"/>, with environment variables set for the run.</summary>
    public static Result RunWithoutDisplay(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet");
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return Run(psi);
    }

    private static Result Run(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.Environment["WHEELHOUSE_PREFS"] = Path.Combine(Path.GetTempPath(), $"wheelhouse-desktop-test-{Guid.NewGuid():N}.prefs");
        // The run's log file goes to a state folder of the test's, never the user's.
        if (!psi.Environment.ContainsKey("XDG_STATE_HOME"))
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(Path.GetTempPath(), "wheelhouse-desktop-test-state");
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new TimeoutException("The desktop program did not stop within two minutes:\n" + output);
        }
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString());
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (string.IsNullOrEmpty(dir)) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
