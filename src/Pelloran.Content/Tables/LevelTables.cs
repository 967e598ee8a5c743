using Pelloran.Core;
using Pelloran.Upgrades;

namespace Pelloran.Content.Tables;

/// <summary>The level tables and movement settings, read from content at start.</summary>
public static class LevelTables
{
    public const string HammerFile = "tables/hammer_lv_table.json";
    public const string BarnFile = "tables/barn_lv_table.json";
    public const string CoinEfficiencyFile = "tables/coin_efficiency_table.json";
    public const string CharacterFile = "settings/character_settings.json";
    public const string Worker001File = "tables/worker_c1_001.json";
    public const string Worker002File = "tables/worker_c1_002.json";

    // Read once per process, by whichever run asks first: the files are content that nothing changes, so every
    // run (and runs side by side) sees the same values.
    private static readonly Lazy<HammerLvTableSettings> s_hammer = new(() => LoadHammer());
    private static readonly Lazy<BarnLvTableSettings> s_barn = new(() => LoadBarn());
    private static readonly Lazy<CoinEfficiencySettings> s_coinEfficiency = new(() => LoadCoinEfficiency());
    private static readonly Lazy<CharacterSettings> s_character = new(() => LoadCharacter());

    public static HammerLvTableSettings Hammer => s_hammer.Value;
    public static BarnLvTableSettings Barn => s_barn.Value;
    public static CoinEfficiencySettings CoinEfficiency => s_coinEfficiency.Value;
    public static CharacterSettings Character => s_character.Value;

    /// <param name="folder">The content folder; the one beside the program when null.</param>
    public static HammerLvTableSettings LoadHammer(string? folder = null) =>
        new(LoadRows<HammerLvTableSettings.LvData>(HammerFile, folder));

    public static BarnLvTableSettings LoadBarn(string? folder = null) =>
        new(LoadRows<BarnLvTableSettings.LvData>(BarnFile, folder));

    public static CoinEfficiencySettings LoadCoinEfficiency(string? folder = null) =>
        new(LoadRows<CoinEfficiencySettings.LvData>(CoinEfficiencyFile, folder));

    public static WorkerLvTableSettings LoadWorker(string file, string? folder = null) =>
        new(LoadRows<WorkerLvTableSettings.LvData>(file, folder));

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<WorkerLvTableSettings>> s_workers = new();

    /// <summary>A worker table by its file, read once per process.</summary>
    public static WorkerLvTableSettings Worker(string file) =>
        s_workers.GetOrAdd(file, static f => new Lazy<WorkerLvTableSettings>(() => LoadWorker(f))).Value;

    public static CharacterSettings LoadCharacter(string? folder = null) =>
        ContentJson.Load(CharacterFile, folder, LvTableJson.ParseAsset<CharacterSettings>);

    /// <summary>The rows of any level table in content, with the built-in copy as fallback.</summary>
    public static TRow[] LoadRows<TRow>(string relativePath, string? folder = null) where TRow : class =>
        ContentJson.Load(relativePath, folder, LvTableJson.Parse<TRow>);
}
