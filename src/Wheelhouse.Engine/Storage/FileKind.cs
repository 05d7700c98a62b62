using System.Runtime.InteropServices;
using System.Text;

namespace Wheelhouse.Engine;

/// <summary>What a path names on disk, following links.</summary>
internal enum FileKind { Missing, Regular, Folder, Other, Unknown }

/// <summary>
/// Tells a regular file from a folder, a pipe or a device before anything opens it: opening a
/// pipe for reading waits for a writer forever, and a device such as /dev/zero never ends.
/// .NET has no public call for the file type, so on Linux it asks statx, whose layout is the
/// same on every architecture; elsewhere the attributes say what they can and the capped,
/// seek-checked read covers the rest.
/// </summary>
internal static class FileKinds
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x0001;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000, RegularType = 0x8000, FolderType = 0x4000;
    private const int NoEntry = 2, NotAFolder = 20;
    private static bool statxMissing;

    [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux() && !statxMissing)
        {
            try
            {
                var buffer = new byte[256];
                var name = Encoding.UTF8.GetBytes(path + "\0");
                if (Statx(AtFdCwd, name, 0, StatxType, buffer) != 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    return errno is NoEntry or NotAFolder ? FileKind.Missing : FileKind.Unknown;
                }
                int mode = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
                return mode switch { RegularType => FileKind.Regular, FolderType => FileKind.Folder, _ => FileKind.Other };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // An old or different C library: fall back on what .NET can tell.
                statxMissing = true;
            }
        }
        try
        {
            if (Directory.Exists(path)) return FileKind.Folder;
            if (!File.Exists(path)) return FileKind.Missing;
            var attributes = File.GetAttributes(path);
            return (attributes & FileAttributes.Device) != 0 ? FileKind.Other : FileKind.Regular;
        }
        catch (Exception)
        {
            return FileKind.Unknown;
        }
    }
}
