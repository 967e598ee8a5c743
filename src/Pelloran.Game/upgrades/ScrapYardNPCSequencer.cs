using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Upgrades;

/// <summary>
/// One hired worker: it breaks scrap in its island's yards, carries the load to the island's station and
/// waits beside the station when there is nothing to do. Its time away turns into stored scrap.
/// </summary>
public sealed class ScrapYardNPCSequencer : Behaviour, IScrapWorker
{
    /// <summary>Seconds away that earn nothing.</summary>
    public const float MinAwaySeconds = 60f;

    public const int Mine = 0, Carry = 1, Wait = 2;

    /// <summary>The wait point's offset from the station's walk-in point.</summary>
    public static readonly Vector3 WaitOffset = new(4, 0, 1);

    // Set by the content.
    internal WorkerEfficiencySettings? _efficiencySettings;
    internal string _id = "";
    internal CityType _city;
    internal int _islandNo;
    internal Template? _popEffect;

    private UpgradeAreaController? _upgradeBarn;
    private List<ScrapYardController>? _scrapYards;
    private Vector3? _waitPoint;

    public string ID => _id;
    public CityType City => _city;
    public int IslandNo => _islandNo;

    public CharacterNavigator? Navigator { get; private set; }

    public ScrapYardWorkerData? WorkerData { get; internal set; }

    public BarnData? BarnData { get; private set; }

    public CancellationTokenSource? CancelToken { get; private set; }

    /// <summary>Time away handed over by the manager; turned into scrap on the next frame when above a minute.</summary>
    public float BackgroundWorkTime { get; set; }

    /// <summary>The decision last taken, for anyone watching the worker.</summary>
    public int LastAction { get; private set; } = -1;

    public int ScrapAmount => WorkerData?.Amount ?? 0;

    public WorkerEfficiencySettings EfficiencySettings
    {
        get
        {
            if (_efficiencySettings is not null) return _efficiencySettings;
            Log.Warning($"worker {_city}/{_id}: no {WorkerEfficiencySettings.Name} settings; using {new WorkerEfficiencySettings().Scrap} x {new WorkerEfficiencySettings().ScaleFactor}");
            return _efficiencySettings = new WorkerEfficiencySettings();
        }
    }

    public UpgradeAreaController? UpgradeBarn => _upgradeBarn ??= WorldMapAccessor.Instance?.GetUpgrade(_city, _islandNo);

    public List<ScrapYardController> ScrapYards
    {
        get
        {
            if (_scrapYards is not { Count: > 0 }) _scrapYards = WorldMapAccessor.Instance?.GetScrapYards(_city, _islandNo);
            return _scrapYards ?? s_noYards;
        }
    }

    private static readonly List<ScrapYardController> s_noYards = new();

    /// <summary>Beside the station, outside its trigger; the worker's own spot when the island has no station.</summary>
    public Vector3 WaitPoint
    {
        get
        {
            if (_waitPoint is { } p) return p;
            if (UpgradeBarn is not { } barn) return Transform.Position;
            return (_waitPoint = barn.CircleArea.Position + WaitOffset).Value;
        }
    }

    /// <summary>The worker's own power; no record strikes with none.</summary>
    public decimal GetHammerPower()
    {
        if (WorkerData is not { } data) return 0m;
        var p = data.HammerPower;
        if (!float.IsFinite(p)) return 0m;
        if (p >= 7.9e28f) return decimal.MaxValue;
        if (p <= -7.9e28f) return decimal.MinValue;
        return data.GetHammerPower();
    }

    /// <summary>Shows the worker and starts its loop with <paramref name="data"/>.</summary>
    public void Activate(ScrapYardWorkerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        GameObject.SetActive(true);
        Navigator = GetComponent<CharacterNavigator>();
        if (Navigator is not null)
        {
            Navigator.PlayIdle();
            Navigator.Agent.Avoidance = NavAvoidance.Medium;
        }
        WorkerData = data;
        CancelToken = new CancellationTokenSource();
        RunAI(CancelToken.Token).Forget();
    }

    /// <summary>The first hire: shows the worker with a pop and keeps its record.</summary>
    public void Spawn(ScrapYardWorkerData data)
    {
        Activate(data);
        if (_popEffect is not null) VFXStarter.PlayAndAutoDestroy(_popEffect, Transform.Position);
        DataStore.PlayerData.AddScrapYardWorkerData(data);
        DataStore.Save();
    }

    /// <summary>Takes a new level's values; the load stays.</summary>
    public void Upgrade(ScrapYardWorkerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (WorkerData is not { } own) return;
        own.Grade = data.Grade;
        own.Capacity = data.Capacity;
        own.HammerPower = data.HammerPower;
        DataStore.PlayerData.UpdateScrapYardWorkerData(own);
        DataStore.Save();
    }

    /// <summary>Picked-up scrap joins the load, past the capacity too.</summary>
    public void AddScrap(int amount)
    {
        if (WorkerData is not { } data) return;
        data.Amount = Saturating.Add(data.Amount, amount);
        DataStore.PlayerData.UpdateScrapYardWorkerData(data);
        DataStore.AutoSave();
    }

    /// <summary>Hands over the whole load and empties it.</summary>
    public void DepositScrap(out int amount)
    {
        amount = 0;
        if (WorkerData is not { } data) return;
        amount = data.Amount;
        data.Amount = 0;
        DataStore.PlayerData.UpdateScrapYardWorkerData(data);
        DataStore.Save();
    }

    public async ValueTask UpdateData()
    {
        await GameTask.NextFrame();
        if (UpgradeBarn is { } barn) BarnData = barn.Data;
        if (DataStore.PlayerData.TryGetScrapYardWorkerData(_city, _id, out var saved)) WorkerData = saved;
    }

    protected override void Update()
    {
        if (!(BackgroundWorkTime > MinAwaySeconds)) return;
        var t = BackgroundWorkTime;
        BackgroundWorkTime = 0f;
        if (WorkerData is not { } data) return;
        var scrap = OfflineScrap(t, data.HammerPower, EfficiencySettings.GetScrap());
        if (UpgradeBarn is not { } barn) return;
        // The load carried when the game went away is dropped, not delivered.
        data.Amount = 0;
        DataStore.PlayerData.UpdateScrapYardWorkerData(data);
        barn.AddScrap(scrap);
    }

    /// <summary>Scrap earned away: whole seconds × (power × efficiency), each product in single precision.</summary>
    public static int OfflineScrap(float seconds, float power, float efficiency)
    {
        float e = efficiency;
        float pe = power * e;
        float v = MathF.Floor(seconds) * pe;
        return float.IsNaN(v) ? 0 : v >= 2147483648f ? int.MaxValue : v <= -2147483648f ? int.MinValue : (int)MathF.Floor(v);
    }

    protected override void OnDisable()
    {
        CancelToken?.Cancel();
        if (WorkerData is { } data)
        {
            DataStore.PlayerData.UpdateScrapYardWorkerData(data);
            DataStore.Save();
        }
    }

    // ---------------- the loop ----------------

    public async Task RunAI(CancellationToken token)
    {
        try
        {
            while (true)
            {
                token.ThrowIfCancellationRequested();
                var act = await ActionDecision(token);
                LastAction = act;
                await GameTask.NextFrame(token);
                if (act == Mine)
                {
                    token.ThrowIfCancellationRequested();
                    var group = await CheckScrapYard(token);
                    if (group is not null)
                    {
                        await GoToScrapYard(group, token);
                        continue;
                    }
                    LastAction = act = ScrapAmount <= 0 ? Wait : Carry;
                    await GameTask.NextFrame(token);
                }
                if (act == Carry)
                {
                    token.ThrowIfCancellationRequested();
                    var barn = UpgradeBarn;
                    if (barn is not null && await GoToBarn(barn.CircleArea, token)) continue;
                    LastAction = act = Wait;
                    await GameTask.NextFrame(token);
                }
                if (act == Wait)
                {
                    token.ThrowIfCancellationRequested();
                    await GoToWaitPoint(WaitPoint, token);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public async Task<int> ActionDecision(CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        if (await CheckWorkerCapacity(token)) return Mine;
        if (await CheckBarn(token)) return Carry;
        return Wait;
    }

    public async Task<bool> CheckWorkerCapacity(CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        await UpdateData();
        return WorkerData is { } w && BarnData is { } b && w.Amount < w.Capacity && b.Amount < b.OverallCapacity;
    }

    public async Task<bool> CheckBarn(CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        await UpdateData();
        return BarnData is { } b && b.Amount < b.OverallCapacity;
    }

    public async Task<ScrapGroup?> CheckScrapYard(CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        await UpdateData();
        return TryGetScrapYard(out var group) ? group : null;
    }

    public bool TryGetScrapYard(out ScrapGroup? group)
    {
        foreach (var yard in ScrapYards)
            if (yard is not null && yard.TryGetScrap(out group)) return true;
        group = null;
        return false;
    }

    public async Task<bool> GoToScrapYard(ScrapGroup group, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        var nav = Navigator!;
        if (nav.IsNavigating) nav.CancelNavigate();
        await UpdateData();
        token.ThrowIfCancellationRequested();
        var g = group.Transform.Position;
        nav.Navigate(new Vector3(g.X, Transform.Position.Y, g.Z));
        nav.PlayRun();
        while (nav.IsNavigating)
        {
            await GameTask.NextFrame(token);
            nav.PlayRun();
            if (!group.HasScrap || (WorkerData is { } w && w.Amount >= w.Capacity)) break;
        }
        return true;
    }

    public async Task<bool> GoToBarn(Transform barn, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        var nav = Navigator!;
        if (nav.IsNavigating) nav.CancelNavigate();
        await UpdateData();
        token.ThrowIfCancellationRequested();
        var b = barn.Position;
        var target = new Vector3(b.X, Transform.Position.Y, b.Z);
        if (Vector3.DistanceSquared(Transform.Position, target) > 0.1f)
        {
            nav.Navigate(target);
            nav.PlayRun();
            while (nav.IsNavigating)
            {
                await GameTask.NextFrame(token);
                nav.PlayRun();
                if (BarnData is { } data && data.Amount >= data.OverallCapacity) return false;
            }
        }
        nav.PlayIdle();
        await GameTask.Delay(1.0);
        return true;
    }

    public async Task<bool> GoToWaitPoint(Vector3 point, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        var nav = Navigator!;
        if (nav.IsNavigating) nav.CancelNavigate();
        if (Vector3.DistanceSquared(Transform.Position, point) > 0.1f)
        {
            nav.Navigate(new Vector3(point.X, Transform.Position.Y, point.Z));
            nav.PlayRun();
            while (nav.IsNavigating)
            {
                await GameTask.NextFrame(token);
                nav.PlayRun();
            }
        }
        nav.Rotator.LocalEulerAngles = new Vector3(0, 360, 0);
        nav.PlayIdle();
        await GameTask.Delay(1.0);
        return true;
    }
}
