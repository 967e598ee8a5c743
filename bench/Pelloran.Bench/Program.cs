/*
 * Picks a benchmark by the first argument, hands it the remaining ones and returns its exit code;
 * without arguments it prints the usage and returns 2.
 */
namespace Pelloran.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length == 0 ? "" : args[0])
        {
            case "loop":
                return LoopBench.Run(args[1..]);
            case "nav":
                return NavBench.Run(args[1..]);
            case "tweens":
                return TweenBench.Run(args[1..]);
            default:
                Console.WriteLine("usage: Pelloran.Bench loop | nav | tweens");
                return args.Length == 0 ? 2 : 0;
        }
    }
}
