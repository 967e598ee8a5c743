namespace Pelloran.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine("Pelloran: dotnet run --project src/Pelloran.Desktop [-- --headless --seconds N --data-dir DIR]");
            return 0;
        }
        Console.WriteLine("Pelloran: the window is not built yet.");
        return 0;
    }
}
