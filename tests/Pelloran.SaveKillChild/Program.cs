using Pelloran.Engine;

// Usage: Pelloran.SaveKillChild save|prefs DATA_FOLDER
// Saves an ever larger counter, flushing after each change, and prints each value once its flush has
// completed. The parent kills this process at random instants and checks what the file holds.
if (args.Length != 2 || (args[0] != "save" && args[0] != "prefs"))
{
    Console.Error.WriteLine("usage: Pelloran.SaveKillChild save|prefs DATA_FOLDER");
    return 2;
}

string folder = args[1];
var started = DateTime.UnixEpoch;
var log = new StderrSink();
// Bulk makes each write take long enough that kills land inside it, not only between writes.
string filler = new('x', 16 * 1024);
var stdout = Console.OpenStandardOutput();

if (args[0] == "save")
{
    var save = new SaveFile(folder, () => 0, () => started, log, writeInBackground: true);
    for (int counter = save.Load("counter", 0) + 1; ; counter++)
    {
        save.Save("counter", counter);
        save.Save("filler", new[] { filler, counter.ToString() });
        if (!save.Flush()) return 1;
        Report(counter);
    }
}
else
{
    var prefs = new Preferences(folder, () => 0, () => started, log, writeInBackground: true);
    for (int counter = prefs.GetInt("counter", 0) + 1; ; counter++)
    {
        prefs.SetInt("counter", counter);
        prefs.SetString("filler", filler + counter);
        if (!prefs.Save()) return 1;
        Report(counter);
    }
}

// One write call per line, so a kill never leaves part of a number behind.
void Report(int counter)
{
    stdout.Write(System.Text.Encoding.ASCII.GetBytes(counter + "\n"));
    stdout.Flush();
}

sealed class StderrSink : ILogSink
{
    public void Write(LogLevel level, string text) => Console.Error.WriteLine($"[{level}] {text}");
}
