/*
 * Runs a storage building from locked to open and moves scrap through it. Awake locks it, Start
 * loads or creates its saved record, and an unlocked block opens it, which adds the trigger that
 * reports walkers. A worker's entry starts a delivery into the record, and the player's entry
 * starts a collection into the player's scrap. Both routines launch flying pieces, wait a second,
 * then change the record and save. The gauge animates separately on a shared runner, so what it
 * shows can run ahead of or behind the record.
 */
using System.Collections;
using System.Globalization;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Upgrades;

/// <summary>
/// A storage building a scene places on a block: crossing workers unload into it without a limit, and the
/// player walking in takes everything stored at once. Its record comes from its own settings.
/// </summary>
public sealed class BarnAreaController : Behaviour
{
    /// <summary>
    /// Limits the pieces that fly, not the scrap that moves: 45 stored scrap shows 30 pieces and
    /// still pays 45.
    /// </summary>
    public const int ViewItemCount = 30;
    public const float PieceHeight = 2f;

    internal BarnAreaSettings? _settings;
    internal GameObject? _shop;
    internal NavObstacle? _obstacle;
    internal SphereCollider? _colider;
    internal Block? _linkBlock;
    internal Template? _scrap;
    internal BarnCapacity _uiCapacity = new();
    internal Template? _pop;

    /// <summary>
    /// Null until Data is first read, which fills it from the settings; Start replaces it when a
    /// saved record exists.
    /// </summary>
    private BarnData? _data;

    /// <summary>The record in use: the saved one once the building has started.</summary>
    public BarnData Data => _data ??= _settings?.ToBarnData() ?? new BarnData();

    public BarnArea? EventCircle { get; private set; }

    /// <summary>The running collection, or null.</summary>
    public Routine? CountUpTask { get; private set; }

    public Transform CircleArea => _colider?.Transform ?? Transform;

    public BarnCapacity UICapacity => _uiCapacity;

    public bool IsPlayMode { get; private set; }

    /// <summary>
    /// Locks before Start decides, so a closed building does not show its shop or react to walkers
    /// in between.
    /// </summary>
    protected override void Awake() => LockMode();

    protected override void OnEnable()
    {
        if (_linkBlock is not null) _linkBlock.OnUnlocked += OnUnlocked;
    }

    protected override void OnDisable()
    {
        if (_linkBlock is not null) _linkBlock.OnUnlocked -= OnUnlocked;
        // Deactivation stops the collection's routine; the next entry may collect again.
        CountUpTask = null;
    }

    protected override void Start()
    {
        if (_settings is null) Log.Error($"{Transform.Path}: the storage building has no settings");
        // The record built from the settings supplies the city and ID to look up, and becomes the
        // first saved record if none is found.
        var fresh = Data;
        if (DataStore.PlayerData.TryGetBarnData(fresh.City, fresh.ID, out var saved))
        {
            _data = saved;
        }
        else
        {
            DataStore.PlayerData.AddBarnData(fresh);
            DataStore.Save();
        }
        _uiCapacity.SetUI(Data);
        if (IsOpen()) PlayMode();
    }

    private bool IsOpen()
    {
        if (_linkBlock is not { } block) return false;
        // Either the live block or its saved lock record is enough, so the result does not depend
        // on the block having restored its state first. A building without a linked block stays
        // closed.
        return block.LockType == BlockLockType.Unlock
               || (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var lockData) && lockData.IsUnlocked);
    }

    public void OnUnlocked()
    {
        // Plays when the block unlocks during play; a building found open in Start skips the
        // effect.
        if (_pop is not null) VFXStarter.PlayAndAutoDestroy(_pop, Transform.Position);
        PlayMode();
    }

    public void LockMode()
    {
        IsPlayMode = false;
        _uiCapacity.Hide();
        AreaLook.Show(false, _shop, _colider, _obstacle);
    }

    public void PlayMode()
    {
        IsPlayMode = true;
        _uiCapacity.Show();
        AreaLook.Show(true, _shop, _colider, _obstacle);
        // PlayMode may run more than once, and the trigger component is added and subscribed the
        // first time only. A second one would report each entry twice.
        if (EventCircle is not null || _colider is null) return;
        EventCircle = _colider.GameObject.AddComponent<BarnArea>();
        EventCircle.OnPlayerEnter += OnPlayerEnter;
        EventCircle.OnNpcEnter += OnNPCEnter;
    }

    // ---------------- the player ----------------

    public void OnPlayerEnter(CharacterNavigator player)
    {
        // One collection at a time: re-entering during the wait would otherwise pay the same scrap
        // twice.
        if (CountUpTask is { IsRunning: true } || Data.Amount <= 0) return;
        CountUpTask = StartRoutine(CountUpItem(player));
    }

    public IEnumerator CountUpItem(CharacterNavigator player)
    {
        var data = Data;
        // Fixed at entry; this figure is what the player is paid and what leaves the store,
        // whatever arrives during the wait.
        var amount = data.Amount;
        var n = Math.Clamp(amount, 0, ViewItemCount);
        var items = _scrap is null ? Array.Empty<BarnItem>() : BarnItem.Copy(_scrap, Transform.Parent, player.Transform.Position + new System.Numerics.Vector3(0, PieceHeight, 0), n);
        _uiCapacity.CountZero(data);
        BarnItem.MoveToScrapIcon(player, PlayerUI.Scrap?.Transform, items);
        // Gives the pieces time to fly. Nothing has moved in the data yet, so a collection stopped
        // here neither pays nor empties the store.
        yield return new WaitForSeconds(1f);
        // A dead player misses the popup alone; the transfer below still goes through.
        if (player.IsAlive()) player.PopupScrapCounter(amount);
        // Only what was handed over leaves: a deposit made meanwhile stays stored.
        data = Data;
        // With 45 taken and 10 delivered meanwhile, 55 - 45 leaves 10; the floor at 0 covers a
        // record that shrank.
        data.Amount = Math.Max(0, data.Amount - amount);
        DataStore.PlayerData.UpdateBarnData(data);
        DataStore.PlayerData.Scrap = Saturating.Add(DataStore.PlayerData.Scrap, amount);
        // One save after both changes, so the emptied store and the player's gain are written
        // together.
        DataStore.Save();
        // The countdown was aimed at zero, so scrap that remains needs the gauge set again.
        if (data.Amount > 0) _uiCapacity.SetUI(data);
        CountUpTask = null;
    }

    // ---------------- workers ----------------

    public void OnNPCEnter(CharacterNavigator npc) => StartRoutine(DeliverItem(npc));

    /// <summary>
    /// Has no running check, unlike the player's collection, so several workers can deliver at the
    /// same time.
    /// </summary>
    public IEnumerator DeliverItem(CharacterNavigator npc)
    {
        var worker = npc.GetComponent<ScrapYardNPCSequencer>();
        var n = worker is null ? 0 : Math.Clamp(worker.ScrapAmount, 0, ViewItemCount);
        var items = _scrap is null ? Array.Empty<BarnItem>() : BarnItem.Copy(_scrap, Transform.Parent, npc.Transform.Position + new System.Numerics.Vector3(0, PieceHeight, 0), n);
        BarnItem.MoveToBarnIcon(npc, _uiCapacity.IconPoint ?? Transform, items);
        yield return new WaitForSeconds(1f);
        // Nothing has been handed over before this point: a worker that dies during the flight
        // deposits nothing, and a character that is no scrap worker brings nothing.
        if (worker is null || !worker.IsAlive()) yield break;
        // The amount comes from the worker now, so it may differ from the count of pieces launched
        // a second earlier.
        worker.DepositScrap(out var amount);
        var data = Data;
        // A negative amount counts as 0, and capacity is not checked, so the store may hold more
        // than the gauge's full mark.
        data.Amount = Saturating.Add(data.Amount, Math.Max(0, amount));
        DataStore.PlayerData.UpdateBarnData(data);
        DataStore.Save();
        _uiCapacity.UpdateUI(data);
    }

    /// <summary>The trigger's reports of the player and of workers.</summary>
    public sealed class BarnArea : Behaviour
    {
        public event Action<CharacterNavigator>? OnPlayerEnter;
        public event Action<CharacterNavigator>? OnNpcEnter;

        protected override void OnTriggerEnter(Collider other)
        {
            // The player is tested first, and a collider that belongs to neither kind is ignored.
            if (CharacterNavigator.TryGetPlayer(other, out var player)) OnPlayerEnter?.Invoke(player);
            else if (CharacterNavigator.TryGetNpc(other, out var npc)) OnNpcEnter?.Invoke(npc);
        }
    }

    /// <summary>The gauge over the building: stored against overall capacity, with no "Full" after a deposit.</summary>
    public sealed class BarnCapacity
    {
        public const string FullText = "Full";
        public const float UpdateTime = 0.1f;
        public const float ZeroTime = 0.5f;

        internal GameObject? _root;
        internal Image? _icon;
        internal Transform? _iconPoint;
        internal Image? _gauge;
        internal Text? _capacity;

        public Transform? IconPoint => _iconPoint ?? _icon?.Transform;
        public GameObject? Root => _root;
        public float Fill => _gauge?.FillAmount ?? 0f;
        public string Label => _capacity?.Value ?? "";

        public void Show() => _root?.SetActive(true);

        public void Hide() => _root?.SetActive(false);

        private void Draw(float fill, string text)
        {
            if (_gauge is not null) _gauge.FillAmount = fill;
            // Writes the label only when it changes, which spares the text needless updates while
            // a loop draws each frame.
            if (_capacity is not null && _capacity.Value != text) _capacity.Value = text;
        }

        private static string Of(long amount, int cap) =>
            amount.ToString(CultureInfo.InvariantCulture) + "/" + cap.ToString(CultureInfo.InvariantCulture);

        public void SetUI(BarnData data)
        {
            var cap = data.OverallCapacity;
            // No capacity means nothing to divide by, so the gauge is drawn full.
            if (cap <= 0) { Draw(1f, FullText); return; }
            var f = (float)((double)data.Amount / cap);
            // 50 of 200 draws a quarter and "50/200"; 200 or more reads "Full".
            Draw(f, f >= 1f ? FullText : Of(data.Amount, cap));
        }

        // Both run on the shared runner: the gauge finishes even if the building is switched off meanwhile.
        public void UpdateUI(BarnData data)
        {
            if (data.OverallCapacity <= 0) { SetUI(data); return; }
            RoutineRunner.Start(UpdateLoop(data));
        }

        public void CountZero(BarnData data)
        {
            if (data.OverallCapacity <= 0) { SetUI(data); return; }
            RoutineRunner.Start(ZeroLoop(data));
        }

        private IEnumerator UpdateLoop(BarnData data)
        {
            var cap = data.OverallCapacity;
            // The target is copied when the loop starts, so a later deposit does not shift this
            // animation.
            var next = data.Amount;
            var current = Fill * cap;
            // Starts as far into the time as the gauge is full. At fill 0.5 with capacity 100 and
            // a target of 60, t is 0.05 and the first value drawn is 50 + 10 * 0.5 = 55. A gauge
            // at 1 skips the loop and gets just its new label.
            var t = Fill * UpdateTime;
            while (t < UpdateTime)
            {
                var v = current + (next - current) * (t / UpdateTime);
                Draw(v / cap, Of((long)Math.Round(v, MidpointRounding.ToEven), cap));
                yield return null;
                t += Time.DeltaTime;
            }
            if (_capacity is not null) _capacity.Value = Of(next, cap);
        }

        private IEnumerator ZeroLoop(BarnData data)
        {
            var cap = data.OverallCapacity;
            var amt = (float)data.Amount;
            // A fuller store starts later and so counts down faster. With 50 of 100, t is 0.25 and
            // the first value drawn is 25, leaving 0.25 seconds to run; at or above capacity the
            // loop is skipped.
            var t = amt / cap * ZeroTime;
            while (t < ZeroTime)
            {
                var v = amt + (0f - amt) * (t / ZeroTime);
                Draw(v / cap, Of((long)Math.Round(v, MidpointRounding.ToEven), cap));
                yield return null;
                t += Time.DeltaTime;
            }
            // The last frame rarely lands on exactly zero, so the empty state is drawn outright.
            Draw(0f, Of(0, cap));
        }
    }
}
