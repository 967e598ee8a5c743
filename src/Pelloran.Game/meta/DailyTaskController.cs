/*
 * Keeps a day's five missions in the save and shows them on a board the player can walk onto.
 * Awake checks the patterns, prepares the save and hides the board; Start, or OnUnloked by way of
 * StartPlayMode, then leads to PlayMode, which listens for the player and starts two loops that
 * run until the board is destroyed. One loop begins a new day through ResetMission, the other
 * switches the claim icon. CreateMission writes mission types to the save and Map turns them back
 * into the pattern's assets held in Missions.
 */
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Meta;

/// <summary>
/// The daily task board: five missions a mission day, drawn from its two patterns in turn, an icon over the
/// board while one waits to be claimed, and the task dialog for a player who walks onto it.
/// </summary>
public sealed class DailyTaskController : Behaviour, IMissionContainner
{
    public const int MissionCount = 5;
    public const string FirstDialogOpenKey = "dt_dialog_opens";
    public const string DailyTaskVersionKey = "dt_task_version";
    public const string DailyTaskPatternKey = "dt_task_pattern";
    private const int CurrentVersion = 2;

    // Set by the content when it builds the board.
    internal DailyTaskSettings?[] _settings = [];
    internal GameObject? _root;
    internal GameObject? _icon;
    internal Template? _popEffect;
    internal CharacterDetector? _detector;
    internal BlockLinker? _blockLinker;

    /// <summary>
    /// Set in Awake when the patterns are unusable; the entry points check it, so such a board
    /// neither opens nor touches the saved missions.
    /// </summary>
    private bool _broken;

    public DailyTaskMission[] Missions { get; private set; } = [];

    /// <summary>A visit to the dialog is in progress.</summary>
    public bool IsShowDialog { get; private set; }

    /// <summary>
    /// True once the dialog has been shown and closed for the first time, as kept in the save; it
    /// does not tell whether the dialog is open now, which is IsShowDialog.
    /// </summary>
    public bool IsDialogOpens { get; private set; }

    public int DailyTaskVersion { get; private set; } = -1;

    public bool IsPlayMode { get; private set; }

    public GameObject? Root => _root;
    public GameObject? Icon => _icon;

    private static SaveFile Save => Stores.RequireSave();

    protected override void Awake()
    {
        _broken = !CheckSettings();
        if (Save.HasKey(DailyTaskVersionKey)) DailyTaskVersion = Save.Load(DailyTaskVersionKey, -1);
        // A save with no version, or a negative one, loses its missions and timer here, before
        // ResetMission below can map them.
        if (DailyTaskVersion < 0)
        {
            DataStore.MissionData.ClearMission();
            DataStore.MissionData.ClearTimer();
            DataStore.SaveMission();
            Save.Save(DailyTaskVersionKey, CurrentVersion);
        }
        // CreateMission flips the pattern before drawing, so starting from 1 makes the first day
        // use pattern 0.
        if (!Save.HasKey(DailyTaskPatternKey)) Save.Save(DailyTaskPatternKey, 1);
        if (!_broken) ResetMission();
        LockMode();
    }

    // A board whose patterns cannot make a day of five stays hidden: the dialog and the icon need five rows.
    private bool CheckSettings()
    {
        if (_settings.Length < 2 || _settings[0] is null || _settings[1] is null)
        {
            Log.Error($"{Transform.Path}: DailyTaskSettings missing (two mission patterns needed, {_settings.Count(s => s is not null)} set); the task board stays hidden");
            return false;
        }
        foreach (var pattern in _settings)
        {
            if (pattern!.Fault() is not { } fault) continue;
            Log.Error($"{Transform.Path}: {fault}; the task board stays hidden");
            return false;
        }
        return true;
    }

    protected override void Start()
    {
        if (_broken) return;
        var block = _blockLinker?.GetBlock();
        if (block is null) return;
        // A block already unlocked in the save, or one that needs no unlocking, opens the board at
        // once; otherwise it waits for OnUnloked.
        var open = (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked)
                   || block.LockType == BlockLockType.Unlock;
        if (open) PlayMode();
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was never added does nothing, so this also holds for a board
        // that never reached play mode.
        if (_detector is not null) _detector.OnPlayerEnter -= OnPlayerEnter;
    }

    /// <summary>The pattern of the current mission day; a value other than 0 or 1 reads as 1.</summary>
    public int GetPattern()
    {
        var p = Save.Load(DailyTaskPatternKey, 1);
        if (p is 0 or 1) return p;
        Log.Warning($"save key \"{DailyTaskPatternKey}\" holds {p}, not a mission pattern (0 or 1): read as 1");
        return 1;
    }

    public void ResetTimer()
    {
        DataStore.MissionData.SetNextTime();
        DataStore.SaveMission();
    }

    public void LockMode()
    {
        _root?.SetActive(false);
        if (_icon is { ActiveSelf: true }) _icon.SetActive(false);
    }

    public void PlayMode()
    {
        // Start and the unlock can both lead here; a second pass would subscribe twice and double
        // the loops. The alive check covers a board destroyed during StartPlayMode's delay.
        if (_broken || IsPlayMode || !IsAlive()) return;
        IsPlayMode = true;
        _root?.SetActive(true);
        if (_detector is not null) _detector.OnPlayerEnter += OnPlayerEnter;
        if (!Save.HasKey(FirstDialogOpenKey)) Save.Save(FirstDialogOpenKey, false);
        IsDialogOpens = Save.Load(FirstDialogOpenKey, false);
        ResetMission();
        PlayRefreshTimer(DestroyToken).Forget();
        ShowRecieveIcon(DestroyToken).Forget();
    }

    public async Task StartPlayMode()
    {
        if (_popEffect is not null && _root?.Transform.Parent is { } parent)
            VFXStarter.PlayAndAutoDestroy(_popEffect, new System.Numerics.Vector3(0, 2, 0), parent);
        await GameTask.DelayMilliseconds(250, ct: DestroyToken);
        PlayMode();
    }

    /// <summary>The board's reveal; the scene binds it to its block's unlock.</summary>
    public void OnUnloked()
    {
        if (_broken) return;
        StartPlayMode().Forget();
    }

    public void ResetMission()
    {
        if (_broken) return;
        if (DataStore.MissionData.IsElapsed1Day())
        {
            // Emptied so that the length check below does not return with yesterday's missions
            // still in place.
            Missions = [];
            CreateMission();
        }
        if (Missions.Length > 0) return;
        if (Map() is { } missions)
        {
            Missions = missions;
            return;
        }
        // Saved missions this board cannot show (too few, or of a type its pattern lacks): start a new day.
        Log.Warning($"{Transform.Path}: the saved daily missions do not fit mission pattern {GetPattern()}; a new mission day begins");
        CreateMission();
        // Should the new day not map either, the empty array makes the next ResetMission try
        // again.
        Missions = Map() ?? [];
    }

    /// <summary>
    /// Looks up the first five saved types in the current pattern and returns their assets in saved
    /// order, or null if one is missing. It reads the pattern from the save, so it must run after
    /// CreateMission has stored the new one.
    /// </summary>
    private DailyTaskMission[]? Map()
    {
        var set = _settings[GetPattern()]!;
        var saved = DataStore.MissionData.Missions;
        if (saved.Count < MissionCount) return null;
        var missions = new DailyTaskMission[MissionCount];
        for (var i = 0; i < MissionCount; i++)
        {
            if (saved[i] is not { } mission) return null;
            var asset = Array.Find(set.Missions, m => m.Type == mission.Type);
            if (asset is null) return null;
            missions[i] = asset;
        }
        return missions;
    }

    public void CreateMission()
    {
        if (_broken) return;
        DataStore.MissionData.ClearMission();
        var p = GetPattern();
        // Flips 0 to 1 and 1 to 0. This relies on GetPattern returning nothing else, since a 5
        // would become 4 and index past the two patterns.
        Save.Save(DailyTaskPatternKey, p ^ 1);
        foreach (var asset in _settings[p ^ 1]!.Missions) DataStore.MissionData.AddMission(asset.Type);
        // The refresh loop tests the day every frame, so a day left expired here would be replaced
        // again on the next one.
        DataStore.MissionData.SetNextTime();
        DataStore.SaveMission();
    }

    private async Task PlayRefreshTimer(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            // The day is not changed under an open dialog, which takes its missions from this
            // board; the first frame after it closes catches up.
            if (DataStore.MissionData.IsElapsed1Day() && !IsShowDialog) ResetMission();
            await GameTask.NextFrame(token);
        }
    }

    private async Task ShowRecieveIcon(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            await GameTask.DelayFrames(2, token);
            var claimable = Array.Exists(Missions, m => m.IsClaimable);
            // The icon is switched only when its state differs, not on every check.
            if (_icon is not null && _icon.ActiveSelf != claimable) _icon.SetActive(claimable);
        }
    }

    private void OnPlayerEnter(CharacterNavigator player)
    {
        if (IsShowDialog) return;
        // Set before the dialog task starts, so entering again in the meantime cannot open a
        // second one.
        IsShowDialog = true;
        ShowDialog(player).Forget();
    }

    private async Task ShowDialog(CharacterNavigator player)
    {
        try
        {
            player.StopAgent();
            player.StopMotion();
            player.StopEquip();
            // Until the dialog has been shown once, a visit sets the day's timer anew without
            // drawing other missions.
            if (!IsDialogOpens) ResetTimer();
            var dialog = DialogController.GetDialog<DailyTaskDialog>(Dialog.DialogKind.DailyTask);
            dialog.Containner = this;
            await DialogController.ShowDialog(dialog);
            if (!IsDialogOpens)
            {
                // Stored only after the dialog has closed, so a visit that fails part way still
                // counts as not yet made.
                Save.Save(FirstDialogOpenKey, true);
                IsDialogOpens = Save.Load(FirstDialogOpenKey, false);
            }
        }
        finally
        {
            // Runs even if the dialog throws, or the player would stay frozen and the flag would
            // block later visits and the daily change. The player may have been destroyed
            // meanwhile, hence the check.
            if (player.IsAlive())
            {
                player.StartAgent();
                player.StartMotion();
                player.StartEquip();
            }
            IsShowDialog = false;
        }
    }
}
