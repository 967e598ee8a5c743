using Pelloran.Engine;

namespace Pelloran.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
        try { DataFolder.EnsureUsable(cl.DataDir); }
        catch (DataFolderException ex)
        {
            Console.Error.WriteLine($"Pelloran: {ex.Message}");
            return ExitCodes.DataFolder;
        }
        return cl.Headless ? HeadlessProgram.Run(cl) : WindowHost.Run(cl);
    }
}
