using System.Runtime.InteropServices;

namespace Skirmish.Engine;

/// <summary>
/// What a path names, found without opening it: opening a named pipe for reading waits for a writer,
/// so a store that must never hang asks first.
/// </summary>
public static class FileKind
{
    /// <summary>Unknown: the path could not be looked at (a folder on the way that cannot be searched).</summary>
    public enum Kind { Missing, Regular, Directory, Other, Unknown }

    const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, STATX_TYPE = 1, STATX_MODE_OFFSET = 28;
    const int ENOENT = 2, ENOTDIR = 20;
    const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    static bool statxMissing;

    /// <summary>The kind of file at path; with followLinks false a link, even a dangling one, is Other.</summary>
    public static Kind Of(string path, bool followLinks = true)
    {
        if (!statxMissing && OperatingSystem.IsLinux())
        {
            try
            {
                // struct statx: its mode (type and permission bits) is a 16-bit field at byte 28 on every architecture
                var buffer = new byte[256];
                if (statx(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW, STATX_TYPE, buffer) != 0)
                    return Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? Kind.Missing : Kind.Unknown;
                int mode = BitConverter.ToUInt16(buffer, STATX_MODE_OFFSET) & S_IFMT;
                return mode == S_IFREG ? Kind.Regular : mode == S_IFDIR ? Kind.Directory : Kind.Other;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { statxMissing = true; }
        }
        if (!followLinks && new FileInfo(path).LinkTarget != null) return Kind.Other;
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? Kind.Other : Kind.Regular;
    }
}
