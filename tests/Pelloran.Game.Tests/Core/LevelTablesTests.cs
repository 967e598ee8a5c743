/*
 * Covers reading level tables from JSON and choosing between the file on disk and the copy built
 * into the assembly. LvTableJson.Parse is tested on literal text, loosely and strictly; the
 * LevelTables loaders are tested on the shipped data folder and on a temporary one where files are
 * missing, broken or edited. Falling back is not an error but leaves a warning, so the log tells
 * which copy was used. The shipped numbers are pinned here too, so a balance change has to be made
 * in these expectations as well.
 */
using Pelloran.Content;
using Pelloran.Content.Tables;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Core;

public sealed class LevelTablesTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloran-tables-" + Guid.NewGuid().ToString("N"));

    private readonly EngineHost _host;

    public LevelTablesTests()
    {
        // The host is given this sink so that warnings logged by the loaders end up in a list the
        // tests can read.
        _host = new EngineHost(new EngineHostOptions { LogSink = _log });
        // The subfolders are made up front so that a test can write a table at its relative path;
        // they start empty, which makes every file count as missing.
        Directory.CreateDirectory(Path.Combine(_folder, "tables"));
        Directory.CreateDirectory(Path.Combine(_folder, "settings"));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Evaluated anew on each use, so it reflects the log at the moment of the assertion.
    /// </summary>
    private IEnumerable<string> Warnings => _log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    [Fact]
    public void Keys_match_by_name_missing_ones_give_0_and_unknown_ones_are_ignored()
    {
        // The first row has its keys out of order and one extra, the second lacks power and cost,
        // and the third misses by a capital letter and by an underscore, so its level and power
        // stay 0.
        var rows = LvTableJson.Parse<WorkerLvTableSettings.LvData>("""
            { "_note": "draft", "_table": [
                { "_cost": 30, "_lv": 0, "_capacity": 5, "_power": 0.5, "_colour": "red" },
                { "_lv": 1, "_capacity": 8 },
                { "_Power": 9, "lv": 9 }
            ] }
            """);

        Assert.Equal((0, 0.5f, 5, 30), (rows[0].Lv, rows[0].Power, rows[0].Capacity, rows[0].Cost));
        Assert.Equal((1, 0f, 8, 0), (rows[1].Lv, rows[1].Power, rows[1].Capacity, rows[1].Cost));
        Assert.Equal((0, 0f), (rows[2].Lv, rows[2].Power)); // names are case-sensitive
    }

    /// <summary>
    /// Covers empty, cut-off and trailing text, a wrong root, a table that is absent, null, empty
    /// or no array, a null row, and values of the wrong type such as 1.5 for a whole level. All
    /// must surface as the one exception type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("{\"_table\": [{\"_lv\": 0}")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{}")]
    [InlineData("{\"_table\": null}")]
    [InlineData("{\"_table\": []}")]
    [InlineData("{\"_table\": {}}")]
    [InlineData("{\"_table\": [null]}")]
    [InlineData("{\"_table\": [{\"_lv\": 0, \"_power\": \"strong\"}]}")]
    [InlineData("{\"_table\": [{\"_lv\": 1.5}]}")]
    [InlineData("{\"_table\": [{\"_lv\": 0}]} trailing")]
    public void A_malformed_table_is_refused_with_a_reason(string json)
    {
        var ex = Assert.Throws<FormatException>(() => LvTableJson.Parse<HammerLvTableSettings.LvData>(json));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Theory]
    [InlineData("{\"_table\": [{\"_lv\": 0, \"_power\": 1, \"_cost\": 2, \"_cots\": 3}]}")]
    [InlineData("{\"_table\": [{\"_lv\": 0, \"_power\": 1}]}")]
    [InlineData("{\"_tabel\": [], \"_table\": [{\"_lv\": 0, \"_power\": 1, \"_cost\": 2}]}")]
    public void Strict_reading_refuses_unknown_and_missing_keys(string json)
    {
        // The same text must pass loosely first, which proves that strictness alone refuses it:
        // for an unknown row key, a missing cost, or an unknown key beside the table.
        Assert.Single(LvTableJson.Parse<HammerLvTableSettings.LvData>(json));
        Assert.Throws<FormatException>(() => LvTableJson.Parse<HammerLvTableSettings.LvData>(json, strict: true));
    }

    public static TheoryData<string> ShippedFiles => new()
    {
        LevelTables.HammerFile, LevelTables.BarnFile, LevelTables.CoinEfficiencyFile, LevelTables.CharacterFile,
    };

    /// <summary>
    /// Compares the decoded text of both copies. An edited data file must also reach the embedded
    /// resource, or a fallback would bring different numbers.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_file_is_built_in_byte_for_byte(string file) =>
        Assert.Equal(File.ReadAllText(Path.Combine(ContentRoot.DataFolder, file)), ReadBuiltIn(file));

    [Fact]
    public void The_shipped_tables_load_strictly_with_each_level_in_its_own_row()
    {
        var hammer = LvTableJson.Parse<HammerLvTableSettings.LvData>(Shipped(LevelTables.HammerFile), strict: true);
        var barn = LvTableJson.Parse<BarnLvTableSettings.LvData>(Shipped(LevelTables.BarnFile), strict: true);
        var coin = LvTableJson.Parse<CoinEfficiencySettings.LvData>(Shipped(LevelTables.CoinEfficiencyFile), strict: true);

        // Levels run from 0 without gaps, so a level equals its row index: hammer level 7 is row
        // 7, with power 6.5.
        Assert.Equal(Enumerable.Range(0, 11), hammer.Select(r => r.Lv));
        Assert.Equal(Enumerable.Range(0, 9), barn.Select(r => r.Lv));
        Assert.Equal(Enumerable.Range(0, 31), coin.Select(r => r.Lv));

        Assert.Equal([0f, 1f, 1.5f, 2f, 3f, 4f, 5f, 6.5f, 8f, 10f, 12f], hammer.Select(r => r.Power));
        Assert.Equal([0, 50, 120, 260, 560, 1200, 2600, 5600, 12000, 26000, 0], hammer.Select(r => r.Cost));
        Assert.Equal([0, 100, 200, 350, 550, 800, 1200, 1800, 2600], barn.Select(r => r.Capacity));
        Assert.Equal([0, 80, 200, 450, 1000, 2200, 4500, 9000, 0], barn.Select(r => r.Cost));
        Assert.Equal(
            [10, 10, 12, 13, 15, 17, 20, 23, 27, 31, 35, 40, 47, 54, 62, 71, 81, 94, 108, 124, 142, 164, 188, 216, 249, 286, 329, 379, 435, 501, 576],
            coin.Select(r => r.Efficiency));
        // Distinct keeps the order of first appearance, so 1, 2, 1, 3 would pass here. The
        // comparison with the sorted list below rules that out: the island never goes back down.
        Assert.Equal([1, 2, 3], coin.Select(r => r.Island).Distinct());
        Assert.Equal(coin.Select(r => r.Island).Order(), coin.Select(r => r.Island));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void The_shipped_content_loads_without_a_warning()
    {
        Assert.Equal(11, LevelTables.LoadHammer().LvTable.Count);
        Assert.Equal(9, LevelTables.LoadBarn().LvTable.Count);
        Assert.Equal(31, LevelTables.LoadCoinEfficiency().LvTable.Count);
        AssertAuthoredCharacter(LevelTables.LoadCharacter());
        // The counts would be the same from the built-in copies, so the empty log is what shows
        // that the files themselves were read.
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_missing_table_logs_its_path_and_the_built_in_copy_is_used()
    {
        var hammer = LevelTables.LoadHammer(_folder);

        Assert.Equal(11, hammer.LvTable.Count);
        Assert.Equal(6.5f, hammer.LvTable[7].Power);
        string warning = Assert.Single(Warnings);
        Assert.Contains(Path.Combine(_folder, LevelTables.HammerFile), warning);
        Assert.Contains("missing", warning);
    }

    [Theory]
    [InlineData("{\"_table\": [")]
    [InlineData("{\"_table\": []}")]
    [InlineData("\u0000\u0001binary")]
    public void A_malformed_table_logs_its_path_and_reason_and_the_built_in_copy_is_used(string content)
    {
        File.WriteAllText(Path.Combine(_folder, LevelTables.BarnFile), content);

        var barn = LevelTables.LoadBarn(_folder);

        // 2600 is the capacity of the last shipped row, which none of the broken contents could
        // supply.
        Assert.Equal(2600, barn.LvTable[^1].Capacity);
        string warning = Assert.Single(Warnings);
        Assert.Contains(Path.Combine(_folder, LevelTables.BarnFile), warning);
        Assert.Contains("does not read (", warning);
    }

    [Fact]
    public void An_edited_table_beside_the_program_wins_over_the_built_in_copy()
    {
        // Two rows replace all 31 built-in ones, without merging. The extra key and the missing
        // cost and island raise no warning, because files are loaded loosely; only the shipped
        // ones are held to strict reading in these tests.
        File.WriteAllText(Path.Combine(_folder, LevelTables.CoinEfficiencyFile),
            """{"_table": [{"_lv": 0, "_efficiency": 1}, {"_lv": 1, "_efficiency": 2, "_extra": true}]}""");

        var coin = LevelTables.LoadCoinEfficiency(_folder);

        Assert.Equal([1, 2], coin.LvTable.Select(r => r.Efficiency));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// A null content leaves the file missing; otherwise the text is written as a broken table.
    /// </summary>
    public static TheoryData<string, string?> WorkerTables => new()
    {
        { LevelTables.Worker001File, null },
        { LevelTables.Worker001File, "{\"_table\": [" },
        { LevelTables.Worker002File, null },
        { LevelTables.Worker002File, "{\"_table\": []}" },
    };

    [Theory, MemberData(nameof(WorkerTables))]
    public void A_missing_or_malformed_worker_table_logs_its_path_and_the_built_in_copy_is_used(string file, string? content)
    {
        if (content is not null) File.WriteAllText(Path.Combine(_folder, file), content);

        var table = LevelTables.LoadWorker(file, _folder);

        // The expected side loads the shipped table, which must not warn itself, or the
        // single-warning check below would fail. Rows are projected to tuples so that they compare
        // by value.
        Assert.Equal(LevelTables.LoadWorker(file).LvTable.Select(r => (r.Lv, r.Power, r.Capacity, r.Cost)), table.LvTable.Select(r => (r.Lv, r.Power, r.Capacity, r.Cost)));
        Assert.Contains(Path.Combine(_folder, file), Assert.Single(Warnings));
    }

    [Fact]
    public void The_shipped_worker_tables_price_the_first_hire_of_each_island()
    {
        var first = LevelTables.LoadWorker(LevelTables.Worker001File).LvTable;
        var second = LevelTables.LoadWorker(LevelTables.Worker002File).LvTable;
        // Row 0 holds the price of the first hire, 0 on the first island and 1500 on the second,
        // and row 1 the power and capacity the hired worker then has.
        Assert.Equal((6, 0, 1, 1.0f, 10), (first.Count, first[0].Cost, first[1].Lv, first[1].Power, first[1].Capacity));
        Assert.Equal((5, 1500, 2.0f, 30), (second.Count, second[0].Cost, second[1].Power, second[1].Capacity));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_missing_settings_asset_gives_the_authored_values_and_a_warning()
    {
        // The fallback must equal the shipped file's values, so the same helper checks both.
        AssertAuthoredCharacter(LevelTables.LoadCharacter(_folder));
        Assert.Contains(Path.Combine(_folder, LevelTables.CharacterFile), Assert.Single(Warnings));
    }

    [Fact]
    public void A_table_with_no_rows_or_a_missing_row_is_a_programming_error()
    {
        // Broken text gives a FormatException that loading recovers from, whereas rows built in
        // code are refused by the constructor with an ArgumentException.
        Assert.Throws<ArgumentException>(() => new HammerLvTableSettings([]));
        Assert.Throws<ArgumentException>(() => new BarnLvTableSettings([new(0, 0, 0), null!]));
    }

    private static void AssertAuthoredCharacter(CharacterSettings settings)
    {
        // Exact float comparison works here because these whole numbers have exact float forms.
        Assert.Equal((6f, 720f, 40f), (settings.Human.Speed, settings.Human.AngularSpeed, settings.Human.Acceleration));
        Assert.Equal((12f, 720f, 60f), (settings.Vehicle.Speed, settings.Vehicle.AngularSpeed, settings.Vehicle.Acceleration));
        Assert.Equal((6f, 12f), (settings.CharacterPathWeighting, settings.VehiclePathWeighting));
    }

    private static string Shipped(string file) => File.ReadAllText(Path.Combine(ContentRoot.DataFolder, file));

    private static string ReadBuiltIn(string file)
    {
        // The resource name is the relative path behind a fixed prefix, so the file constants must
        // match the embedded names exactly. A missing resource gives null, and the reader's
        // constructor then throws.
        using var stream = typeof(LevelTables).Assembly.GetManifestResourceStream("content/" + file)!;
        return new StreamReader(stream).ReadToEnd();
    }
}
