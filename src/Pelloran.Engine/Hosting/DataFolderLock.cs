namespace Pelloran.Engine.Hosting;

/// <summary>
/// An exclusive lock on <c>&lt;data&gt;/Pelloran.lock</c>, held for a whole run so two copies of the game never
/// write one data folder. The operating system's file lock dies with its process, so a killed run never
/// blocks the next one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Pelloran.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) { _file = file; }

    /// <summary>The lock on <paramref name="folder"/>, or null when another process holds it.</summary>
    /// <exception cref="DataFolderException">The lock file cannot be made at all.</exception>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            // FileShare.None takes the system's exclusive advisory lock on the open file (flock on Linux).
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // Only for a reader's curiosity: the lock, not the text, is what counts.
                file.SetLength(0);
                file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
                file.Flush();
            }
            catch (IOException) { }
            return new DataFolderLock(file);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(Path.GetFullPath(folder), e);
        }
    }

    // What the runtime reports for a lock already taken: a sharing violation on Windows, EWOULDBLOCK
    // from flock elsewhere (11 on Linux, 35 on the BSDs and macOS).
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    public void Dispose() => _file.Dispose();
}
