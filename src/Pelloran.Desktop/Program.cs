using Pelloran.Engine;

namespace Pelloran.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var window = new WindowOptions();
        string? dataDir = null;
        try
        {
            for (var i = 0; i < args.Length;)
            {
                var used = window.TryRead(args, i);
                if (used > 0) { i += used; continue; }
                switch (args[i])
                {
                    case "--help":
                        Console.WriteLine("Pelloran: dotnet run --project src/Pelloran.Desktop [-- options]");
                        Console.WriteLine("  --headless          run without a window");
                        Console.WriteLine("  --data-dir DIR      where the save, preferences and log live");
                        Console.WriteLine(WindowOptions.Help);
                        return 0;
                    case "--headless":
                        Console.WriteLine("Pelloran: the headless runner is not built yet.");
                        return 0;
                    case "--data-dir" when i + 1 < args.Length:
                        dataDir = args[i + 1]; i += 2; continue;
                    default:
                        throw new ArgumentException($"unknown option '{args[i]}' (see --help)");
                }
            }
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        return WindowHost.Run(window, dataDir ?? AppInfo.DefaultDataFolder());
    }
}
