namespace Pelloran.Engine.Hosting;

/// <summary>The data folder cannot be created or written.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string folder, Exception inner)
        : base($"data folder {folder} is not usable: {inner.Message}", inner) { Folder = folder; }

    public string Folder { get; }
}

/// <summary>A boot that cannot go on (an unknown scene, say); the message says why.</summary>
public sealed class BootException : Exception
{
    public BootException(string message) : base(message) { }
}
