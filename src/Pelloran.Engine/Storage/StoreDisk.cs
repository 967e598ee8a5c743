namespace Pelloran.Engine.Storage;

/// <summary>
/// The disk writes of the save file and preferences. The stores go through here so a test can make a
/// write fail the way a full disk does, without filling one.
/// </summary>
public class StoreDisk
{
    /// <summary>The real file system.</summary>
    public static StoreDisk Real { get; } = new();

    /// <summary>Creates or replaces <paramref name="path"/> with <paramref name="contents"/> and forces it to disk.</summary>
    public virtual void WriteDurably(string path, ReadOnlySpan<byte> contents)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(contents);
        stream.Flush(flushToDisk: true);
    }
}
