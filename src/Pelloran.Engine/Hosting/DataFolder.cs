namespace Pelloran.Engine.Hosting;

/// <summary>Checks the data folder before anything is written into it.</summary>
public static class DataFolder
{
    /// <summary>Creates the folder if needed and proves it writable; throws <see cref="DataFolderException"/> otherwise.</summary>
    public static string EnsureUsable(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".write-probe-{Environment.ProcessId}");
            try { File.WriteAllText(probe, "ok"); }
            finally
            {
                // A write that failed half way (a full disk) still made the file.
                try { File.Delete(probe); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException(full, ex);
        }
        return full;
    }
}
