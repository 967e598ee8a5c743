/*
 * Puts a yard of pile groups behind one shared offer. Awake and Start look for setup problems and
 * keep the first in _problem; while it is set, playing, spawning, unlocking and entering do
 * nothing. Otherwise Start plays or locks the groups by the linked block's state, and a later
 * unlock opens the floor and spawns the piles. The detector's enter event leads to
 * OnRewardAreaEnter and on to ShowDialog, which marks the groups rewarded if the offer is earned.
 * Each group then clears its own IsRewarded when its last pile breaks.
 */
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>
/// A yard whose piles open for a rewarded video. Walking in while every group stands full and closed stops
/// the player, turns the camera to the yard and offers the groups' total; an earned offer opens every group
/// until its last pile breaks.
/// </summary>
public sealed class RewardScrapYardController : Behaviour
{
    // Set by the content when it builds the yard.
    internal ScrapYardController.GroundPannel _groundPannel = new();
    internal RewardScrapGroup?[] _scrapGroups = Array.Empty<RewardScrapGroup?>();
    internal ScrapGroupSettings?[] _scrapGroupSettings = Array.Empty<ScrapGroupSettings?>();
    internal BlockLinker? _blockLinker;
    internal CharacterDetector? _detector;
    internal RewardScrapDialog? _dialog;
    internal VirtualCamera? _vcam;

    private Block? _linkBlock;
    /// <summary>
    /// The first setup problem found, or null. PlayMode and Spawn use groups and settings without
    /// null checks because null here means Validate passed.
    /// </summary>
    private string? _problem;
    private bool _offering;

    public ScrapYardController.GroundPannel Ground => _groundPannel;
    public IReadOnlyList<RewardScrapGroup?> ScrapGroups => _scrapGroups;
    public IReadOnlyList<ScrapGroupSettings?> ScrapGroupSettings => _scrapGroupSettings;
    public RewardScrapDialog? Dialog => _dialog;
    public VirtualCamera? Vcam => _vcam;
    public CharacterDetector? Detector => _detector;

    /// <summary>True while an offer flow runs.</summary>
    public bool IsOffering => _offering;

    public Block? LinkBlock => _linkBlock ??= _blockLinker?.GetBlock();

    public string? Problem => _problem;

    public string? Validate()
    {
        if (_scrapGroups.Length == 0) return $"{Transform.Path}: the yard has no pile group";
        // Group i uses settings i, so spare settings pass, but a shortfall would run PlayMode past
        // the array's end.
        if (_scrapGroupSettings.Length < _scrapGroups.Length)
            return $"{Transform.Path}: {_scrapGroupSettings.Length} group settings for {_scrapGroups.Length} groups";
        for (var i = 0; i < _scrapGroups.Length; i++)
        {
            if (_scrapGroups[i] is not { } group) return $"{Transform.Path}: group {i} is missing";
            if (group.Problem(_scrapGroupSettings[i]) is { } problem) return problem;
        }
        if (_dialog is null) return $"{Transform.Path}: the yard has no offer dialog";
        return null;
    }

    protected override void Awake()
    {
        _groundPannel.Hide();
        _problem = Validate();
        if (_problem is not null) Log.Error($"reward yard stays idle: {_problem}");
        if (_detector is not null) _detector.OnPlayerEnter += OnRewardAreaEnter;
    }

    protected override void OnDestroy()
    {
        if (_detector is not null) _detector.OnPlayerEnter -= OnRewardAreaEnter;
    }

    protected override void Start()
    {
        // A null pool and one with no items both fail. The check is skipped when Awake has already
        // found a problem, so the first message stays.
        if (_problem is null && DropItemPool.Scrap is not { Items.Count: > 0 })
        {
            _problem = $"{Transform.Path}: no drop pool with scrap pieces is enabled";
            Log.Error($"reward yard stays idle: {_problem}");
        }
        if (_problem is not null)
        {
            LockMode();
            return;
        }
        // Without a linker no mode is chosen here, and the yard stays as Awake left it until
        // something calls PlayMode, LockMode or Spawn.
        if (_blockLinker is null) return;
        var block = LinkBlock;
        if (block is null)
        {
            Log.Error($"{Transform.Path}: the reward yard's block was not found");
            LockMode();
            return;
        }
        // The yard is open if the block's own type is Unlock or its saved data says unlocked; the
        // saved data is read only when the first test fails.
        var open = block.LockType == BlockLockType.Unlock
                   || (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked);
        if (open) PlayMode();
        else LockMode();
    }

    public void PlayMode()
    {
        if (_problem is not null) return;
        _groundPannel.Show();
        for (var i = 0; i < _scrapGroups.Length; i++) _scrapGroups[i]!.PlayMode(_scrapGroupSettings[i]!);
    }

    public void LockMode()
    {
        // Missing groups are tolerated because Start also calls this for a yard that failed
        // Validate.
        foreach (var group in _scrapGroups) group?.LockMode();
    }

    public void Spawn()
    {
        if (_problem is not null) return;
        for (var i = 0; i < _scrapGroups.Length; i++) _scrapGroups[i]!.Spawn(_scrapGroupSettings[i]!);
    }

    /// <summary>The handler of the block's unlock, bound to the linker's unlock event by the scene.</summary>
    public void OnUnlockd()
    {
        // The event is bound outside this class and OnDestroy does not undo it, so a destroyed
        // yard has to be turned away here.
        if (_problem is not null || !IsAlive()) return;
        OnUnlockedAsync(DestroyToken).Forget();
    }

    public async Task OnUnlockedAsync(CancellationToken token)
    {
        // The piles wait for the floor to open; if cancellation makes this await throw, Spawn is
        // not reached.
        await _groundPannel.OpenPanel(token);
        Spawn();
    }

    /// <summary>The entrance: offers the yard when every group stands full and closed.</summary>
    public void OnRewardAreaEnter(CharacterNavigator player)
    {
        if (_problem is not null) return;
        // A second entry under an open offer would end in a refused showing that frees the player.
        if (_offering) return;
        // No group may be empty or already open: with two of three groups full and one refilling,
        // nothing is offered.
        foreach (var group in _scrapGroups)
            if (group is null || !group.HasScrap) return;
        foreach (var group in _scrapGroups)
            if (group!.IsRewarded) return;
        ShowDialog(player, DestroyToken).Forget();
    }

    /// <summary>The offer flow; the token is not used.</summary>
    public async Task ShowDialog(CharacterNavigator player, CancellationToken token)
    {
        _ = token;
        // Set before the first await, so it already holds when the call returns to
        // OnRewardAreaEnter and the next entry is refused.
        _offering = true;
        var cameraBack = false;
        try
        {
            player.StopAgent();
            player.StopMotion();
            player.StopEquip();
            PlayerUI.ShopBtns?.Hide();
            PlayerUI.HammerTimer?.Stop();
            await PlayerCamera.ChangeVcamTask(_vcam);

            var amount = 0;
            foreach (var settings in _scrapGroupSettings)
                if (settings is not null) amount = Saturating.Add(amount, settings.TotalDrop);
            _dialog!.SetScaleFactor(amount);
            // False when the offer is closed or already showing, and also when the dialog is
            // destroyed while open, since its token ends the wait; only an earned reward gives
            // true.
            var result = await _dialog.Show();
            if (result)
                foreach (var group in _scrapGroups)
                    if (group is not null) group.IsRewarded = true;

            await PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default);
            cameraBack = true;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception ex)
        {
            Log.Warning($"{Transform.Path}: the yard's offer did not run: {ex.Message}");
        }
        finally
        {
            // After a failure the camera is sent back without waiting for it, so the player is not
            // held until it arrives.
            if (!cameraBack) PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default).Forget();
            PlayerUI.ShopBtns?.Show();
            PlayerUI.HammerTimer?.ReStart();
            if (player.IsAlive())
            {
                player.StartAgent();
                player.StartMotion();
                player.StartEquip();
            }
            _offering = false;
        }
    }

    /// <summary>The first group with a pile standing.</summary>
    public bool TryGetScrap(out RewardScrapGroup? group)
    {
        foreach (var g in _scrapGroups)
        {
            if (g is { HasScrap: true })
            {
                group = g;
                return true;
            }
        }
        group = null;
        return false;
    }
}
