namespace Pelloran.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("usage: Pelloran.Bench loop");
        return args.Length == 0 ? 2 : 0;
    }
}
