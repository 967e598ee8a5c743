using System.Text;
using System.Text.Json;

namespace Pelloran.Engine.Tests.Storage;

/// <summary>
/// Boots on a folder holding files a player's disk can really hold, saves twice (so .bak is rewritten too)
/// and quits: the boot goes on, the log names the file, and every byte of an unreadable file is still on disk.
/// </summary>
public class UnreadableFileBootTests
{
    private static readonly byte[] GoodSave = Encoding.UTF8.GetBytes("""{ "coins": 4 }""");
    private static readonly byte[] BadValue = [.. "{ \"coins\": 5, \"name\": \"a"u8, 0xFF, .. "b\" }"u8];
    private static readonly byte[] BadKey = [.. "{ \"co"u8, 0xFF, .. "ins\": 5 }"u8];
    private static readonly byte[] BadPrefs = [.. "{\"x\":\""u8, 0xFF, .. "\"}"u8];
    private static readonly byte[] Truncated = Encoding.UTF8.GetBytes("""{ "coins": 5, "PlayerData": { "Coin": 1""");

    private const string Save = AppDefaults.SaveFileName;
    private const string Bak = AppDefaults.SaveFileName + ".bak";
    private const string Prefs = AppDefaults.PreferencesFileName;

    // name, files to lay down (a null content makes a folder holding one file), the file the log must name, coins read
    public static TheoryData<string, (string Name, byte[]? Bytes)[], string, int> Cases => new()
    {
        { "invalid UTF-8 in a value", [(Save, BadValue), (Bak, GoodSave)], Save, 4 },
        { "invalid UTF-8 in a key", [(Save, BadKey), (Bak, GoodSave)], Save, 4 },
        { "invalid UTF-8 only in .bak", [(Bak, BadValue)], Bak, -1 },
        { "invalid UTF-8 in prefs.json", [(Prefs, BadPrefs)], Prefs, -1 },
        { ".bak truncated, no main file", [(Bak, Truncated)], Bak, -1 },
        { "both unreadable", [(Save, Truncated), (Bak, BadKey)], Bak, -1 },
        { "main file a folder", [(Save, null), (Bak, GoodSave)], Save, 4 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_names_the_file_and_keeps_every_byte(string name, (string Name, byte[]? Bytes)[] files, string named, int coins)
    {
        using var folder = new TempFolder();
        var originals = new List<byte[]>();
        foreach (var (file, bytes) in files)
        {
            string path = folder.File(file);
            if (bytes is null)
            {
                Directory.CreateDirectory(path);
                byte[] inside = Encoding.UTF8.GetBytes("left inside the folder by " + name);
                File.WriteAllBytes(Path.Combine(path, "note.txt"), inside);
                originals.Add(inside);
            }
            else
            {
                File.WriteAllBytes(path, bytes);
                // A good file lives on in what it holds (the coins read), not in its bytes.
                if (bytes != GoodSave) originals.Add(bytes);
            }
        }

        string log;
        using (var app = GameBoot.Start(new BootOptions { DataFolder = folder.Path, FixedDelta = 1 / 60.0, WarningEcho = TextWriter.Null }))
        {
            Assert.Equal(coins, app.Save.Load("coins", -1));
            Assert.Equal("", app.Prefs.GetString("x"));
            app.Save.Save("later", 1);
            app.Prefs.SetInt("later", 1);
            HeadlessRunner.RunFor(app.Host, 0.1);
            app.Save.Save("later", 2);
            app.Prefs.SetInt("later", 2);
            Assert.True(app.Save.Flush() && app.Prefs.Save(), name);
            HeadlessRunner.Quit(app.Host);
            Assert.False(app.Host.FinalFlushFailed, name);
            log = File.ReadAllText(app.LogPath!);
        }

        Assert.Contains(Path.Combine(folder.Path, named), log);
        Assert.Contains("quit: final flush done", log);
        var onDisk = Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories).Select(File.ReadAllBytes).ToList();
        foreach (var original in originals)
            Assert.True(onDisk.Any(bytes => bytes.AsSpan().SequenceEqual(original)), $"{name}: {Encoding.UTF8.GetString(original)} is gone");
        using var saved = JsonDocument.Parse(File.ReadAllBytes(folder.File(Save)));
        Assert.Equal(2, saved.RootElement.GetProperty("later").GetInt32());
    }
}
