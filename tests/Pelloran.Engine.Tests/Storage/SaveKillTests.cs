using System.Diagnostics;
using System.Text.Json;

namespace Pelloran.Engine.Tests.Storage;

/// <summary>
/// A child process saves an ever larger counter and reports each completed flush; it is SIGKILLed at
/// random instants. After every kill the file must load, with no warning, and hold the last reported
/// value or the one after it (flushed but not yet reported).
/// </summary>
public class SaveKillTests
{
    private const int Kills = 25;

    [Theory]
    [InlineData("save")]
    [InlineData("prefs")]
    public void A_store_killed_at_random_instants_always_loads_the_last_reported_value_or_newer(string store)
    {
        using var folder = new TempFolder();
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int previous = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            var (reported, stderr) = RunAndKill(store, folder.Path, random);
            string context = $"seed {seed}, kill {kill}, child stderr: {stderr}";

            Assert.True(reported > previous, $"the child reported nothing new ({context})");
            var log = new RecordingLog();
            int loaded = LoadCounter(store, folder.Path, log);
            Assert.True(loaded == reported || loaded == reported + 1, $"loaded {loaded}, last reported {reported} ({context})");
            Assert.True(log.Lines.Count == 0, $"opening logged: {string.Join("; ", log.Lines)} ({context})");
            AssertBackupIsWholeAndOlder(store, folder.Path, loaded, context);
            Assert.Empty(Directory.GetFiles(folder.Path, "*corrupt*"));
            previous = loaded;
        }
    }

    private static (int Reported, string Stderr) RunAndKill(string store, string folder, Random random)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pelloran.SaveKillChild.dll"));
        start.ArgumentList.Add(store);
        start.ArgumentList.Add(folder);

        using var child = Process.Start(start)!;
        var stderr = child.StandardError.ReadToEndAsync();
        int reported;
        try
        {
            // Wait until the child is inside its save loop, then let it run a random while.
            var first = child.StandardOutput.ReadLineAsync();
            if (!first.Wait(TimeSpan.FromSeconds(60)) || first.Result is null)
                Assert.Fail($"the child never reported a save: {(child.HasExited ? stderr.Result : "still starting")}");
            reported = int.Parse(first.Result);
            var spin = Stopwatch.StartNew();
            long until = random.Next(0, 25_000) * Stopwatch.Frequency / 1_000_000;
            while (spin.ElapsedTicks < until) Thread.SpinWait(20);
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }

        // Only whole lines count as reported.
        var later = child.StandardOutput.ReadToEnd().Split('\n')[..^1];
        if (later.Length > 0) reported = int.Parse(later[^1]);
        return (reported, stderr.Result);
    }

    private static int LoadCounter(string store, string folder, ILogSink log) => store == "save"
        ? new SaveFile(folder, () => 0, () => DateTime.UnixEpoch, log).Load("counter", -1)
        : new Preferences(folder, () => 0, () => DateTime.UnixEpoch, log).GetInt("counter", -1);

    private static void AssertBackupIsWholeAndOlder(string store, string folder, int loaded, string context)
    {
        string bak = Path.Combine(folder, (store == "save" ? AppDefaults.SaveFileName : AppDefaults.PreferencesFileName) + ".bak");
        if (!File.Exists(bak)) return;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(bak));
        int counter = doc.RootElement.GetProperty("counter").GetInt32();
        // Equal when the kill fell between refreshing .bak and renaming the new file in.
        Assert.True(counter <= loaded, $".bak holds {counter}, main {loaded} ({context})");
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
