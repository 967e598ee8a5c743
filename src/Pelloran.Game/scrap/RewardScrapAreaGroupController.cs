/*
 * Offers a set of wreck areas to the player as one deal and drives their controllers together.
 * Start locks them, then plays them if the linked block is open; a later unlock comes in through
 * OnUnloked, which animates the floor and then calls PlayMode. Once playing, OnEntrance checks
 * that every area holds an unrewarded wreck and starts Offer, which shows the dialog. An earned
 * answer sets IsRewarded on each area, and that releases the areas' own waiting loops.
 */
using Pelloran.City;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Scrap;

/// <summary>An older reward group: walking in while every wreck stands closed offers them all for a rewarded video.</summary>
public sealed class RewardScrapAreaGroupController : Behaviour
{
    internal RewardScrapAreaSettings? _settings;
    internal readonly ScrapYardController.GroundPannel _panels = new();
    internal RewardScrapAreaController[] _areaControllers = Array.Empty<RewardScrapAreaController>();
    internal BlockLinker? _blockLinker;
    internal RewardScrapDialog? _dialog;
    internal CharacterDetector? _detector;
    internal VirtualCamera? _vcam;

    private Block? _linkBlock;

    public float AnimY { get; set; } = ScrapAreaGroupController.DefaultAnimY;
    /// <summary>
    /// A block is kept once found; a null result is not kept, so the next read looks again.
    /// </summary>
    public Block? LinkBlock => _linkBlock ??= _blockLinker?.GetBlock();
    public int X => LinkBlock?.X ?? 0;
    public int Y => LinkBlock?.Y ?? 0;
    public bool IsVisible { get; private set; }
    public List<GameObject> CopyPanels { get; } = new();
    public ScrapYardController.GroundPannel Panels => _panels;

    protected override void Awake()
    {
        _panels.Ground?.SetActive(false);
        if (_detector is not null) _detector.OnPlayerEnter += OnEntrance;
    }

    protected override void Start()
    {
        LockMode();
        if (ScrapGroupAreaStart.IsOpen(LinkBlock)) PlayMode();
    }

    public void LockMode()
    {
        _panels.Hide();
        foreach (var a in _areaControllers) a.LockMode();
        IsVisible = false;
    }

    public void PlayMode()
    {
        _panels.Show();
        foreach (var a in _areaControllers)
        {
            a.Dialog = _dialog;
            // An area cancels its running loop before starting another, so a repeated call
            // replaces its wreck.
            if (_settings is not null) a.PlayMode(_settings);
        }
        IsVisible = true;
    }

    public void OnUnloked() => RevealAsync().Forget();

    // The yard floor's rows, 0.1 s apart; an empty row adds no time.
    private Sequence BuildReveal()
    {
        var sequence = Pelloran.Engine.Tweens.Tween.Sequence();
        var delay = 0f;
        foreach (var row in _panels.GetAllPanels())
        {
            if (row is not null) foreach (var p in row) if (p is not null) CopyPanels.Add(p);
            sequence.Join(ScrapYardController.GroundPannel.CreatePanelAnimation(row, delay));
            // The step is added for a null row too, so the third row's delay is two steps whatever
            // the first two hold.
            delay += ScrapYardController.GroundPannel.RowDelay;
        }
        return sequence.Play();
    }

    private async Task RevealAsync()
    {
        await BuildReveal().ToTask(DestroyToken);
        foreach (var p in CopyPanels) Destroy(p);
        CopyPanels.Clear();
        // Empties rows 0 to 8 before PlayMode calls Show, since the panels gathered from the
        // floor's rows have just been destroyed.
        for (var i = 0; i < 9; i++) _panels.SetRow(i, null);
        PlayMode();
    }

    private void OnEntrance(CharacterNavigator player)
    {
        // With no areas the loop below would find no objection, and an empty offer would open.
        if (_areaControllers.Length == 0) return;
        foreach (var a in _areaControllers) if (!a.HasScrap || a.IsRewarded) return;
        Offer(player).Forget();
    }

    private async Task Offer(CharacterNavigator player)
    {
        var cameraBack = false;
        try
        {
            player.StopAgent();
            player.StopMotion();
            player.StopEquip();
            PlayerUI.ShopBtns?.Hide();
            PlayerUI.HammerTimer?.Stop();
            await PlayerCamera.ChangeVcamTask(_vcam);
            // The dialog gets the whole group's total: ScaleFactor 1.5 and BaseDrop 15 floor to a
            // TotalDrop of 22, and three areas make 66. Missing settings count as 0.
            _dialog!.SetScaleFactor((_settings?.TotalDrop ?? 0) * _areaControllers.Length);
            if (await _dialog.Show())
                foreach (var a in _areaControllers) a.IsRewarded = true;
            await PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default);
            cameraBack = true;
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            if (!cameraBack) PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default).Forget();
            PlayerUI.ShopBtns?.Show();
            PlayerUI.HammerTimer?.ReStart();
            if (player.IsAlive()) player.StartAgent();
        }
    }
}
