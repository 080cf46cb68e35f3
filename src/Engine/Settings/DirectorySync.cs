/*
 * Opens the directory through libc, calls fsync on its descriptor and closes it, or returns at
 * once on Windows. Failures only log a warning, so a caller cannot tell a flushed directory from
 * one that was not.
 */
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Flushes a directory's entries to the disk, so a rename inside it survives a power loss.</summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0;

    public static void Flush(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            // NTFS journals the rename itself
            return;
        }
        var fd = Open(directory, ReadOnly);
        if (fd < 0)
        {
            Log.Warning($"DirectorySync.Flush: cannot open {directory} (errno {Marshal.GetLastPInvokeError()})");
            return;
        }
        try
        {
            if (FSync(fd) != 0)
            {
                // errno is read here, before Close runs, since Close also sets the last error and
                // would overwrite it.
                Log.Warning($"DirectorySync.Flush: cannot flush {directory} (errno {Marshal.GetLastPInvokeError()})");
            }
        }
        finally
        {
            // Runs after a failed flush too, so the descriptor does not leak.
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
