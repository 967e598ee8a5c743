using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Scrap;

/// <summary>
/// A scrap yard on one block: idle while the block is locked, its piles standing once it is open. The
/// block's unlock plays the ground reveal and then spawns every group.
/// </summary>
public sealed partial class ScrapYardController : Behaviour, IIslandArea
{
    // Set by the content when it builds the yard.
    internal GroundPannel _groundPannel = new();
    internal ScrapGroup?[] _scrapGroups = Array.Empty<ScrapGroup?>();
    internal ScrapGroupSettings?[] _scrapGroupSettings = Array.Empty<ScrapGroupSettings?>();
    internal BlockLinker? _blockLinker;

    private Block? _linkBlock;
    private string? _problem;

    /// <summary>Links the yard to its block's linker; the scene binds <see cref="OnUnlockd"/> to the linker's event.</summary>
    public void Setup(BlockLinker linker) => _blockLinker = linker ?? throw new ArgumentNullException(nameof(linker));

    public BlockLinker? BlockLinker => _blockLinker;

    public GroundPannel Ground => _groundPannel;
    public IReadOnlyList<ScrapGroup?> ScrapGroups => _scrapGroups;
    public IReadOnlyList<ScrapGroupSettings?> ScrapGroupSettings => _scrapGroupSettings;

    /// <summary>The yard's block, looked up at first use and kept; the world map files the yard under it.</summary>
    public Block? LinkBlock => _linkBlock ??= _blockLinker?.GetBlock();

    void IIslandArea.FileOn(WorldMap map) => map.File(this, LinkBlock, "Scrap yard");

    /// <summary>Why the yard stays idle whatever its block does, or null when it runs.</summary>
    public string? Problem => _problem;

    /// <summary>Why this yard's authoring cannot run, or null when it can.</summary>
    public string? Validate()
    {
        if (_scrapGroups.Length == 0) return $"{Transform.Path}: the yard has no pile group";
        if (_scrapGroupSettings.Length < _scrapGroups.Length)
            return $"{Transform.Path}: {_scrapGroupSettings.Length} group settings for {_scrapGroups.Length} groups";
        for (var i = 0; i < _scrapGroups.Length; i++)
        {
            if (_scrapGroups[i] is not { } group) return $"{Transform.Path}: group {i} is missing";
            if (group.Problem(_scrapGroupSettings[i]) is { } problem) return problem;
        }
        return null;
    }

    protected override void Awake()
    {
        _groundPannel.Hide();
        _problem = Validate();
        if (_problem is not null) Log.Error($"scrap yard stays idle: {_problem}");
    }

    protected override void Start()
    {
        if (_problem is null && DropItemPool.Scrap is not { Items.Count: > 0 })
        {
            _problem = $"{Transform.Path}: no drop pool with scrap pieces is enabled";
            Log.Error($"scrap yard stays idle: {_problem}");
        }
        if (_problem is not null)
        {
            LockMode();
            return;
        }
        // A yard placed without a linker waits for whoever placed it to open it or call its unlock handler.
        if (_blockLinker is null) return;
        var block = LinkBlock;
        if (block is null)
        {
            Log.Error($"{Transform.Path}: the yard's block was not found");
            LockMode();
            return;
        }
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
        if (_problem is not null || !IsAlive()) return;
        OnUnlockedAsync(DestroyToken).Forget();
    }

    public async Task OnUnlockedAsync(CancellationToken token)
    {
        await _groundPannel.OpenPanel(token);
        Spawn();
    }

    /// <summary>The first group with a pile to break.</summary>
    public bool TryGetScrap(out ScrapGroup? group)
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
