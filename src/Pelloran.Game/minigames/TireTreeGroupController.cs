using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Meta;
using Pelloran.Player;

namespace Pelloran.Minigames;

/// <summary>
/// The tire tree stand: hidden while its block is locked; once open it grows a tree, runs the shake game
/// for a player who walks in, and grows the next tree <see cref="TireTreeSettings.SpawnTime"/> seconds later.
/// Walking in also moves the arrow tutorial from its tire-tree step to the next.
/// </summary>
public sealed class TireTreeGroupController : Behaviour
{
    // Arrow tutorial steps this stand moves.
    private const int GoToTireTree = 9;
    private const int GoToTireTreeEnd = 10;

    /// <summary>Seconds after the camera's return before the tree is hidden.</summary>
    public const float HideDelay = 0.5f;

    // Set by the content when it builds the stand.
    internal TireTreeSettings? _tireTreeSettings;
    internal ShakeTireGameController? _shakeTireGameController;
    internal VirtualCamera? _vcam;
    internal BlockLinker? _blockLinker;
    internal Collider? _trigger;

    private float _spawnTimer;
    private bool _spawned;
    private CharacterNavigator? _characterNavigator;
    private bool _playMode;
    private bool _inert;

    public TireTreeSettings? Settings => _tireTreeSettings;
    public ShakeTireGameController? Game => _shakeTireGameController;
    public VirtualCamera? Vcam => _vcam;
    public float SpawnTimer => _spawnTimer;
    public bool Spawned => _spawned;
    public CharacterNavigator? Player => _characterNavigator;
    public bool IsPlayMode => _playMode;

    /// <summary>True while the shake game runs.</summary>
    public bool IsGameRunning { get; private set; }

    protected override void Awake()
    {
        if (_tireTreeSettings?.Problem() is { } problem)
        {
            Log.Error($"tire tree stand '{Transform.Path}': {problem}; the stand stays locked");
            _inert = true;
        }
        else if (_tireTreeSettings is null)
        {
            Log.Error($"tire tree stand '{Transform.Path}': {TireTreeSettings.AssetName} is missing; the stand stays locked");
            _inert = true;
        }
        LockMode();
    }

    protected override void Start()
    {
        if (_inert) return;
        var block = _blockLinker?.GetBlock();
        if (block is null) return;
        var open = block.LockType == BlockLockType.Unlock
                   || (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked);
        if (open) PlayMode();
        else LockMode();
    }

    /// <summary>Bound to the block linker's unlock event.</summary>
    public void OnUnlocked() => PlayMode();

    public void LockMode()
    {
        _shakeTireGameController?.SetVisibility(false);
        _shakeTireGameController?.TireTree?.HideGround();
        if (_trigger is not null) _trigger.Enabled = false;
    }

    public void PlayMode()
    {
        if (_inert || _playMode || !IsAlive()) return;
        _playMode = true;
        if (_trigger is not null) _trigger.Enabled = true;
        RunAutoSpawn(DestroyToken).Forget();
        _shakeTireGameController?.SetVisibility(true);
        _shakeTireGameController?.TireTree?.ShowGround();
    }

    /// <summary>The first game at once, then one each time the timer passes the spawn time.</summary>
    public Task runAutoSpawn(CancellationToken token) => RunAutoSpawn(token);

    private async Task RunAutoSpawn(CancellationToken token)
    {
        await GuardedGame(token);
        while (!token.IsCancellationRequested)
        {
            _spawnTimer += Time.DeltaTime;
            if (_spawnTimer > _tireTreeSettings!.SpawnTime) await GuardedGame(token);
            await GameTask.NextFrame(token);
        }
    }

    private async Task GuardedGame(CancellationToken token)
    {
        try
        {
            await runGameAsync(token);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The stand keeps growing trees after a faulted game.
            Log.Error($"tire tree stand '{Transform.Path}': the game failed: {e}");
        }
    }

    /// <summary>Grows a tree, waits for the player, runs one game and puts everything back.</summary>
    public async Task runGameAsync(CancellationToken token)
    {
        var game = _shakeTireGameController ?? throw new InvalidOperationException($"{Transform.Path}: no shake game");
        game.SetVisibility(true);
        _spawned = true;
        while (_characterNavigator is null) await GameTask.NextFrame(token);
        var player = _characterNavigator;
        var ended = false;
        try
        {
            await PlayerCamera.ChangeVcamTask(_vcam);
            token.ThrowIfCancellationRequested();
            TutorialController.HideArrow = true;
            IsGameRunning = true;
            await game.RunGameAsync(player, _tireTreeSettings!, token);
            IsGameRunning = false;
            TutorialController.HideArrow = false;
            _spawned = false;
            await WaitTask(PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default), token);
            await GameTask.Delay(HideDelay, ct: token);
            game.SetVisibility(false);
            _spawnTimer = 0;
            player.StartAgent();
            _characterNavigator = null;
            ended = true;
        }
        finally
        {
            if (!ended) Restore(game, player);
        }
    }

    // However the game ended, the player walks again and the arrow may show.
    private void Restore(ShakeTireGameController game, CharacterNavigator player)
    {
        IsGameRunning = false;
        TutorialController.HideArrow = false;
        _spawned = false;
        _spawnTimer = 0;
        _characterNavigator = null;
        if (player.IsAlive()) player.StartAgent();
        if (!IsAlive()) return;
        game.SetVisibility(false);
        if (PlayerCamera.Vcam?.Default is { } home && PlayerCamera.Brain?.ActiveVirtualCamera != home)
            PlayerCamera.ChangeVcamTask(home).Forget();
    }

    private static async Task WaitTask(Task task, CancellationToken token)
    {
        while (!task.IsCompleted) await GameTask.NextFrame(token);
        await task;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CharacterNavigator.TryGetPlayer(other, out var player)) return;
        var data = DataStore.PlayerData;
        if (data.TutorialProgress == GoToTireTree)
        {
            data.TutorialProgress = GoToTireTreeEnd;
            DataStore.Save();
        }
        if (_spawned) _characterNavigator = player;
    }
}
