using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop.Platform;

/// <summary>
/// Brings the native libraries' own console output under the game's log: raylib's trace log
/// (warnings and errors) goes through <see cref="Log"/>, and the sound library's device
/// search, which on a machine without sound prints dozens of lines, says nothing; the audio
/// backend writes the one line that matters.
/// </summary>
internal static unsafe class NativeLogs
{
    // Set while a step that logs its own outcome runs: raylib's lines on that thread are kept, not
    // written (the sound device opens on a worker while the window opens on the main thread).
    [ThreadStatic] private static List<string>? held;

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&FromRaylib);
        SilenceAlsa();
    }

    /// <summary>Runs <paramref name="step"/> with the raylib lines it logs on this thread held back; returns them.</summary>
    public static List<string> Hold(Action step)
    {
        var lines = new List<string>();
        held = lines;
        try { step(); }
        finally { held = null; }
        return lines;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FromRaylib(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (held is { } lines) { lines.Add(message); return; }
            var kind = (TraceLogLevel)level;
            if (kind >= TraceLogLevel.Error) Log.Error("raylib: " + message);
            else if (kind == TraceLogLevel.Warning) Log.Warning("raylib: " + message);
            else Log.Info("raylib: " + message);
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }

    /// <summary>libasound prints its errors to stderr unless given a handler; ours drops them.</summary>
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
            if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&DropAlsaError);
            // The library stays loaded: the handler must outlive every call into it.
        }
        catch (Exception e)
        {
            Log.Info($"The sound library's messages could not be silenced: {e.Message}");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DropAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
