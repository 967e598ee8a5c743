/*
 * Gives a test its own uniquely named folder under the system's temporary path and deletes it on
 * disposal, ignoring I/O errors.
 */
namespace Pelloran.Engine.Tests.Storage;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pelloran-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            // A test may have put a file where the folder was, and Directory.Delete would not
            // remove that.
            if (System.IO.File.Exists(Path)) System.IO.File.Delete(Path);
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
    }
}
