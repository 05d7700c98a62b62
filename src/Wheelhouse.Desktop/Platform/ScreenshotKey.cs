using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop.Platform;

/// <summary>
/// F12 saves a screenshot into the user's pictures folder (Pictures/Wheelhouse) and says so on
/// screen for a moment. The native library answers F12 by itself too, writing
/// screenshotNNN.png (NNN counting its presses from 000) into the working folder: that file is
/// moved to the pictures folder, so one press leaves one picture, in the right place. Should the
/// library not have written it, the frame on screen is saved instead.
/// </summary>
internal sealed class ScreenshotKey
{
    public const KeyboardKey Key = KeyboardKey.F12;

    /// <summary>How long the on-screen note stays, in seconds.</summary>
    public const double NoteSeconds = 2.5;

    /// <summary>Frames to wait for the library's own file before saving the frame ourselves.</summary>
    private const int WaitFrames = 8;

    private readonly string folder;
    private readonly string workingFolder;
    private int presses;
    private int waiting = -1;
    private string pending = "";
    private DateTime pressedAt;
    private string note = "";
    private double noteUntil;

    public ScreenshotKey(string folder, string workingFolder)
    {
        this.folder = folder;
        this.workingFolder = workingFolder;
    }

    /// <summary>The last picture saved, or null.</summary>
    public string? LastSaved { get; private set; }

    /// <summary>Once per frame, after the frame is shown (the library writes its file then).</summary>
    public void Update()
    {
        if (Raylib.IsKeyPressed(Key))
        {
            // The library names its file by its own count of presses in this run.
            pending = Path.Combine(workingFolder, string.Format(CultureInfo.InvariantCulture, "screenshot{0:000}.png", presses));
            presses++;
            pressedAt = DateTime.UtcNow;
            waiting = 0;
        }
        if (waiting < 0) return;
        if (MoveLibraryShot(pending, pressedAt, folder) is { } moved) { Saved(moved); return; }
        if (++waiting < WaitFrames) return;
        waiting = -1;
        Saved(SaveFrame());
    }

    /// <summary>Draws the note over the frame, inside the frame's drawing.</summary>
    public void DrawNote(Font font)
    {
        if (note.Length == 0 || Raylib.GetTime() > noteUntil) return;
        float size = Math.Max(16f, Raylib.GetScreenHeight() / 36f);
        var measure = Raylib.MeasureTextEx(font, note, size, 1f);
        var at = new Vector2((Raylib.GetScreenWidth() - measure.X) / 2f, Raylib.GetScreenHeight() * 0.12f);
        Raylib.DrawRectangleRounded(new Rectangle(at.X - size * 0.6f, at.Y - size * 0.35f, measure.X + size * 1.2f, measure.Y + size * 0.7f), 0.4f, 8, new Raylib_cs.Color(20, 22, 28, 210));
        Raylib.DrawTextEx(font, note, at, size, 1f, new Raylib_cs.Color(255, 255, 255, 255));
    }

    private void Saved(string? path)
    {
        waiting = -1;
        if (path is null)
        {
            note = "Screenshot could not be saved";
        }
        else
        {
            LastSaved = path;
            // Short: the folder, not the whole path (the log has that).
            note = "Screenshot saved to " + ShortName(Path.GetDirectoryName(path) ?? folder);
            Log.Info($"Screenshot saved: {path}");
        }
        noteUntil = Raylib.GetTime() + NoteSeconds;
    }

    /// <summary>
    /// Moves the library's file into <paramref name="folder"/> when it was written for the press
    /// at <paramref name="pressedUtc"/> (an older file of that name is not ours to move); the new path, or null.
    /// </summary>
    public static string? MoveLibraryShot(string file, DateTime pressedUtc, string folder)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.LastWriteTimeUtc < pressedUtc.AddSeconds(-2)) return null;
            var target = NewPath(folder);
            File.Move(file, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The screenshot {file} could not be moved to {folder}: {e.Message}");
            return null;
        }
    }

    private string? SaveFrame()
    {
        try
        {
            var target = NewPath(folder);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, target);
            Raylib.UnloadImage(image);
            if (!ok) Log.Error($"Screenshot could not be written: {target}");
            return ok ? target : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written in {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>A new file name in the pictures folder, by the local time (a second press in the same second counts on).</summary>
    private static string NewPath(string folder)
    {
        Directory.CreateDirectory(folder);
        string stem = "wheelhouse-" + DateTime.Now.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }

    private static string ShortName(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return !string.IsNullOrEmpty(home) && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? "~" + path[home.Length..] : path;
    }
}
