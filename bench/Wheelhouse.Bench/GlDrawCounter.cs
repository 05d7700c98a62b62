using System.Diagnostics;

namespace Wheelhouse.Bench;

/// <summary>
/// The preloaded library that counts the GL draw calls a bench child really makes
/// (native/gl_draws.c, built here with the C compiler; it writes each frame's count to the file
/// named by GL_DRAWS_OUT), and the way to start this bench again as a child.
/// </summary>
internal static class GlDrawCounter
{
    /// <summary>Builds the library into a temporary file; null when no C compiler built it.</summary>
    public static string? Build()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "native", "gl_draws.c");
        var library = Path.Combine(Path.GetTempPath(), $"wheelhouse-gl-draws-{Guid.NewGuid():N}.so");
        var cc = Process.Start(new ProcessStartInfo("cc") { ArgumentList = { "-shared", "-fPIC", "-O2", "-o", library, source, "-ldl" }, UseShellExecute = false });
        cc?.WaitForExit();
        if (cc is null || cc.ExitCode != 0 || !File.Exists(library)) return null;
        return library;
    }

    /// <summary>Runs a bench scenario as a child with the library preloaded and gives its standard output's lines.</summary>
    public static string[] RunCounted(string library, string log, params string[] scenario)
    {
        var args = BenchArgs(scenario);
        var psi = new ProcessStartInfo(args[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
        psi.Environment["LD_PRELOAD"] = library;
        psi.Environment["GL_DRAWS_OUT"] = log;
        using var child = Process.Start(psi)!;
        _ = child.StandardError.ReadToEndAsync();
        var lines = child.StandardOutput.ReadToEnd().Split('\n');
        child.WaitForExit();
        return lines;
    }

    /// <summary>This bench started again with the given scenario and arguments.</summary>
    public static string[] BenchArgs(params string[] scenario)
    {
        // Started as "dotnet Wheelhouse.Bench.dll" or as the apphost: pass the dll when needed.
        var list = new List<string> { Environment.ProcessPath! };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") list.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
        list.AddRange(scenario);
        return list.ToArray();
    }
}
