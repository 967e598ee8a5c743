using Pelloran.Engine;

namespace Pelloran.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args);

    /// <summary>The whole program; <paramref name="disk"/> replaces the stores' file system (a test's full disk).</summary>
    internal static int Run(string[] args, StoreDisk? disk = null)
    {
        // First of all, so no signal finds the default handler and skips the quit sequence.
        using var signals = new QuitSignals();
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"Pelloran: {ex.Message}");
            Console.Error.WriteLine(CommandLine.FullUsage);
            return ExitCodes.BadOption;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.FullUsage);
            return ExitCodes.Ok;
        }
        DataFolderLock? folderLock;
        string folder;
        try
        {
            folder = DataFolder.EnsureUsable(cl.DataDir);
            folderLock = DataFolderLock.TryAcquire(folder);
        }
        catch (DataFolderException ex)
        {
            Console.Error.WriteLine($"Pelloran: {ex.Message}");
            return ExitCodes.DataFolder;
        }
        if (folderLock is null)
        {
            Console.Error.WriteLine($"Pelloran: another Pelloran is running on {folder}");
            return ExitCodes.AlreadyRunning;
        }
        using (folderLock)
        {
            // A signal before anything exists: nothing to save.
            if (signals.Received) return ExitCodes.Ok;
            return cl.Headless ? HeadlessProgram.Run(cl, signals, disk) : WindowHost.Run(cl, signals, disk);
        }
    }
}
