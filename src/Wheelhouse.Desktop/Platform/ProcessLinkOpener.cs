using System.Diagnostics;
using Wheelhouse.Engine;

namespace Wheelhouse.Desktop.Platform;

/// <summary>
/// Opens web addresses with the platform's opener (xdg-open, open, explorer.exe). The address
/// is passed as one argument of a directly started program, never through a shell, so nothing
/// in it can become a command. Only absolute http and https addresses are passed on.
/// </summary>
internal sealed class ProcessLinkOpener : ILinkOpener
{
    public ProcessLinkOpener() : this(PlatformOpener()) { }

    /// <summary>Uses <paramref name="program"/> as the opener (tests give a recording script).</summary>
    public ProcessLinkOpener(string program) => Program = program;

    public string Program { get; }

    /// <summary>Openers started so far (tests read it: a refused address never adds one).</summary>
    public int Launched { get; private set; }

    public static string PlatformOpener()
        => OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";

    public void Open(Uri address)
    {
        if (address is null || !address.IsAbsoluteUri
            || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open link '{address}': only absolute http and https addresses are opened.");
            return;
        }

        var link = address.AbsoluteUri;
        var info = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(link);
        try
        {
            var process = new Process { StartInfo = info, EnableRaisingEvents = true };
            // Disposed when the opener exits, which also reaps it.
            process.Exited += static (sender, _) => ((Process)sender!).Dispose();
            if (!process.Start())
            {
                process.Dispose();
                Log.Error($"Opening link '{link}' failed: {Program} did not start.");
                return;
            }
            Launched++;
        }
        catch (Exception e)
        {
            Log.Error($"Opening link '{link}' with {Program} failed: {e.Message}");
        }
    }
}
