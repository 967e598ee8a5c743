using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;
using R3;

namespace Pelloran.City;

/// <summary>
/// A coin lock on an area off the grid: a circle that takes one coin a physics step from the player standing in
/// it until the price is paid, then raises <see cref="OnUnlocked"/>. Progress is a lock record like a block's.
/// </summary>
public sealed class AreaLocker : Behaviour
{
    internal LockSettings? _settings;
    internal Text? _lockCostText;
    internal SphereCollider? _colider;

    private IDisposable? _costSubscription;
    private IDisposable? _releaseSubscription;

    /// <summary>Raised once when the price is paid, or at <see cref="Show"/> on a lock already paid.</summary>
    public event Action? OnUnlocked;

    public ReactiveProperty<int>? LockCost { get; private set; }
    public ReactiveProperty<bool>? LockRelease { get; private set; }
    public Pelloran.Player.Game.LockCircle? LockCircleArea { get; private set; }
    public LockData? Data { get; private set; }
    public LockSettings? Settings => _settings;

    /// <summary>True between <see cref="Show"/> and <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Authoring: the lock's key and price, its cost label and its pay circle.</summary>
    public void Setup(LockSettings? settings, Text? lockCostText, SphereCollider? colider)
    {
        _settings = settings;
        _lockCostText = lockCostText;
        _colider = colider;
    }

    /// <summary>Loads the lock's record, making and saving one at the settings' price when none exists.</summary>
    public bool IsUnlocked()
    {
        var settings = _settings ?? throw new InvalidOperationException($"{Transform.Path}: AreaLocker has no LockSettings");
        var player = DataStore.PlayerData;
        if (!player.TryGetLockData(settings.City, settings.ID, out var data))
        {
            player.AddLockData(settings.City, settings.ID, settings.Cost);
            player.TryGetLockData(settings.City, settings.ID, out data);
            DataStore.Save();
        }
        Data = data;
        return data!.IsUnlocked;
    }

    /// <summary>Shows the lock and starts taking coins; call <see cref="IsUnlocked"/> first.</summary>
    public void Show()
    {
        var data = Data ?? throw new InvalidOperationException($"{Transform.Path}: IsUnlocked must come before Show");
        // A second Show would add a second circle that nothing removes.
        if (IsShown) return;
        IsShown = true;
        GameObject.SetActive(true);
        LockRelease = new ReactiveProperty<bool>(false);
        _releaseSubscription = LockRelease.Where(released => released).Subscribe(_ => OnLockRelease());
        // A cost already at or below 0 (an edited save) is paid: it releases once and never takes coins.
        LockCost = new ReactiveProperty<int>(Math.Max(0, data.Cost));
        _costSubscription = LockCost.Where(cost => cost >= 0).Subscribe(OnChangeLockCost);
        if (data.IsUnlocked) return;
        if (_colider is null) return;
        _colider.Enabled = true;
        LockCircleArea = _colider.GameObject.AddComponent<Pelloran.Player.Game.LockCircle>();
        LockCircleArea.OnStay += OnStay;
    }

    /// <summary>Switches the circle off and hides the lock.</summary>
    public void Hide()
    {
        if (_colider is not null) _colider.Enabled = false;
        GameObject.SetActive(false);
        IsShown = false;
    }

    public void OnLockRelease() => OnUnlocked?.Invoke();

    private void OnChangeLockCost(int cost)
    {
        if (_lockCostText is not null) _lockCostText.Value = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (cost == 0 && LockRelease is not null) LockRelease.Value = true;
    }

    private void OnStay(CharacterNavigator player)
    {
        var data = Data;
        var playerData = DataStore.PlayerData;
        // Negative coins (an edited save) pay nothing, and a paid lock takes nothing more.
        if (data is null || playerData.Coin <= 0 || data.Cost <= 0) return;
        data.Cost -= 1;
        playerData.Coin -= 1;
        playerData.UpdateLockData(data);
        DataStore.Save();
        LockCost!.Value = data.Cost;
        if (LockCost.Value == 0) RemoveCircle();
    }

    private void RemoveCircle()
    {
        if (LockCircleArea is null) return;
        LockCircleArea.OnStay -= OnStay;
        Destroy(LockCircleArea);
        LockCircleArea = null;
    }

    protected override void OnDestroy()
    {
        _costSubscription?.Dispose();
        _releaseSubscription?.Dispose();
    }
}
