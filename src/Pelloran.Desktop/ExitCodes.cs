namespace Pelloran.Desktop;

/// <summary>The program's exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int BadOption = 2;
    public const int DataFolder = 3;
    /// <summary>No window could open (no display).</summary>
    public const int NoWindow = 4;
    /// <summary>The quit's final flush left progress off the disk.</summary>
    public const int FinalFlushFailed = 5;
    /// <summary>Another copy of the game holds the data folder.</summary>
    public const int AlreadyRunning = 6;

    /// <summary>The list for <c>--help</c>.</summary>
    public const string Help = """
        exit codes:
          0  the run ended and everything was saved
          2  a bad option (the usage is printed)
          3  the data folder cannot be written
          4  no window can open (no display?): use --headless
          5  the final save at quit failed: progress is not on disk (the log says since when and why)
          6  another Pelloran is running on the same data folder
        """;
}
