using System.Runtime.InteropServices;

namespace Pelloran.Engine.Storage;

/// <summary>
/// Replaces a file so that a complete copy exists at every instant, whatever moment the process dies:
/// the new text goes to a temporary file and is forced to disk, the current file becomes <c>.bak</c> by a
/// hard link renamed into place (its bytes are on disk already; a copy forced to disk where links are not
/// available), the temporary file is renamed over the file, and the folder is forced to disk.
/// </summary>
internal static class AtomicFile
{
    /// <summary>The temporary name of <paramref name="path"/>: its own per process, so two processes never rename each other's half-written file.</summary>
    public static string TempPath(string path) => $"{path}.{Environment.ProcessId}.tmp";

    public static void Replace(string path, ReadOnlySpan<byte> contents, StoreDisk disk)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);

        string tmp = TempPath(path);
        try
        {
            disk.WriteDurably(tmp, contents);

            if (File.Exists(path))
            {
                // .bak is also replaced by rename, so it too is whole at every instant.
                string bakTmp = TempPath(path + ".bak");
                try
                {
                    TryDelete(bakTmp);
                    if (!TryLink(path, bakTmp)) disk.WriteDurably(bakTmp, File.ReadAllBytes(path));
                    File.Move(bakTmp, path + ".bak", overwrite: true);
                }
                finally
                {
                    TryDelete(bakTmp);
                }
            }

            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            TryDelete(tmp);
        }
        SyncFolder(folder);
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A second name for the file's bytes; false where the system or the file system has no hard links.</summary>
    private static bool TryLink(string existing, string link)
    {
        if (OperatingSystem.IsWindows()) return false;
        try { return Native.link(existing, link) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Makes the renames themselves durable; best effort, as not every system can sync a folder.</summary>
    private static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Native.open(folder, 0);
            if (fd < 0) return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string link);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
