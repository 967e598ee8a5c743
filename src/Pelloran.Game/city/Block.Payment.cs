using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Services;

namespace Pelloran.City;

public sealed partial class Block
{
    /// <summary>One physics step with the player inside the lock trigger.</summary>
    public void OnPlayerStay(CharacterNavigator player)
    {
        if (IsLvLocked || DataStore.PlayerData.Coin == 0 || player.MoveStop) return;
        Consume ??= ConsumeCoin();
        Consume.Step();
    }

    public void OnPlayerExit(CharacterNavigator player)
    {
        if (Consume is null) return;
        Consume = null;
        StoreData();
        if (LockCost is { Value: 0 }) DropDetector();
        DataStore.AutoSave();
    }

    /// <summary>A new pay-in, stepped by the stay steps.</summary>
    public CoinConsumer ConsumeCoin() => new(this);

    public void OnChangeLockCost(int cost)
    {
        if (_lockCostText is not null) _lockCostText.Value = cost.ToUnitFormat(1);
        if (cost == 0 && LockRelease is not null) LockRelease.Value = true;
    }

    public void OnLockRelease()
    {
        Unlocking = true;
        EndLvLock();
        _locker?.SetActive(false);
        StoreData();
        var player = DataStore.PlayerData;
        player.LvCount += 1;
        // Kept for the review test after the animation: overlapping releases would read a later level.
        var lv = player.Lv;
        DataStore.Save();
        LockReleaseAsync(lv).Forget();
        LvUpBlockPopupper.Pop(Transform.Position);
    }

    /// <summary>Puts <see cref="Data"/> in the player's lock list, and makes it the stored record itself.</summary>
    private void StoreData()
    {
        if (Data is null) return;
        var player = DataStore.PlayerData;
        if (player.TryGetLockData(_city, _id, out var stored))
        {
            if (!ReferenceEquals(stored, Data)) player.UpdateLockData(Data);
            return;
        }
        player.AddLockData(Data);
        if (player.TryGetLockData(_city, _id, out stored)) Data = stored;
    }

    private void DropDetector()
    {
        if (Detector is null) return;
        Detector.OnStay -= OnPlayerStay;
        Destroy(Detector);
        Detector = null;
    }

    private async Task LockReleaseAsync(int lvAtRelease)
    {
        var raised = false;
        void Raise()
        {
            if (raised) return;
            raised = true;
            RaiseUnlocked();
        }

        var handedOff = false;
        try
        {
            if (_releaseBlockAnim is not null) await _releaseBlockAnim.DoAnimation();
            if (!IsAlive()) return;
            Unlocking = false;
            ShowBlock();
            AnalyticsManager.Instance.LogUnlockBlock(_islandNo, _x, _y);
            DataStore.MissionData.AddCount(MissionType.UnlockBlock);
            DataStore.SaveMission();
            var player = PlayerAccsessor.Player;
            if (lvAtRelease == 10)
            {
                await ShowReviewDialog(player);
            }
            else if (RemoteConfigManager.RemoteData().InterUnblock > 0 && player is not null && player.IsAlive()
                     && player.Interstitial is not null && player.CheckInterstitialTiming())
            {
                handedOff = true;
                try
                {
                    player.StartInterstitial(Raise);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"ad break after {this}");
                    Raise();
                }
            }
        }
        finally
        {
            if (!handedOff) Raise();
        }
    }

    /// <summary>The rate-the-app prompt at level 10; the player is frozen only while there is one to freeze.</summary>
    private static async Task ShowReviewDialog(CharacterNavigator? player)
    {
        var frozen = player is not null && player.IsAlive();
        if (frozen)
        {
            player!.StopAgent();
            player.StopMotion();
        }
        try
        {
            await DialogController.ShowDialog<bool, ReviewDialog>(Dialog.DialogKind.Review);
        }
        catch (OperationCanceledException) { }
        catch (Exception ex)
        {
            Log.Exception(ex, "review prompt after a block unlock");
        }
        finally
        {
            if (frozen && player!.IsAlive())
            {
                player.StartAgent();
                player.StartMotion();
            }
        }
    }

    private async Task ConnectLockReleaseAsync()
    {
        try
        {
            if (_releaseBlockAnim is not null) await _releaseBlockAnim.DoAnimation();
            if (!IsAlive()) return;
            Unlocking = false;
            ShowBlock();
        }
        finally
        {
            RaiseUnlocked();
        }
    }

    /// <summary>Each handler on its own, so one that throws cannot keep the map, the neighbours or the areas from hearing.</summary>
    private void RaiseUnlocked()
    {
        if (!IsAlive() || OnUnlocked is null) return;
        foreach (var handler in OnUnlocked.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"OnUnlocked handler of {this}");
            }
        }
    }

    // ---------------- debug unlock ----------------

    /// <summary>Opens the lock unpaid: its record goes to 0 and the whole release runs.</summary>
    public void ForceUnlock()
    {
        var player = DataStore.PlayerData;
        if (!player.TryGetLockData(_city, _id, out var data))
        {
            player.AddLockData(_city, _id, 0);
            player.TryGetLockData(_city, _id, out data);
        }
        data!.Cost = 0;
        Data = data;
        player.UpdateLockData(data);
        if (LockCost is null)
        {
            // A lock that never started still opens through the release.
            OnLockRelease();
            return;
        }
        LockCost.Value = 0;
    }

    /// <summary>Debug: every given block still locked opens unpaid, then one save.</summary>
    public static void UnlockAll(IEnumerable<Block>? blocks)
    {
        if (blocks is null) return;
        foreach (var b in blocks)
            if (b is not null && b.IsAlive() && b.IsClosedLock) b.ForceUnlock();
        DataStore.Save();
    }

    /// <summary>A pay-in: the shown cost runs down over min(2, (25 + 0.875 × cost) / 100) s, taking a coin per unit it drops.</summary>
    public sealed class CoinConsumer
    {
        private readonly Block _block;
        private bool _started;
        private int costMax;
        private float time;
        private float t;
        private int prevValue;

        internal CoinConsumer(Block block) => _block = block;

        public int CostMax => costMax;
        public float Time => time;
        public float Elapsed => t;
        public bool Finished { get; private set; }

        public static float DurationFor(int cost) => MathF.Min(2.0f, (25 + 0.875f * cost) / 100f);

        /// <summary>Advances by one stay step.</summary>
        public void Step()
        {
            if (Finished) return;
            var b = _block;
            if (b.Data is null || b.LockCost is null) { Finished = true; return; }
            var player = DataStore.PlayerData;
            if (!_started)
            {
                _started = true;
                // From here on every coin taken shows in the stored record, so no save between steps can lose one.
                b.StoreData();
                costMax = b.Data.Cost;
                time = DurationFor(costMax);
                prevValue = costMax;
                t = 0;
                if (t >= time) End();
                return;
            }
            t += Engine.Loop.Time.DeltaTime;
            var p = t / time;
            var value = (int)MathF.Floor(costMax + (0 - costMax) * Math.Clamp(p, 0f, 1f));
            var drop = prevValue - value;
            if (drop > 0)
            {
                prevValue = value;
                SoundController.Instance?.PlaySE(SE.BlockUnlock, 0.7f + p);
                if (player.Coin < drop)
                {
                    if (player.Coin < b.Data.Cost)
                    {
                        b.Data.Cost -= player.Coin;
                        player.Coin = 0;
                        b.LockCost.Value = b.Data.Cost;
                    }
                    End();
                    return;
                }
                b.Data.Cost -= drop;
                // Coins first: the release saves at once, and that save must not hold coins already paid in.
                player.Coin -= drop;
                b.LockCost.Value = b.Data.Cost;
                if (player.Coin == 0 && b.Data.Cost > 0)
                {
                    End();
                    return;
                }
            }
            if (t < time) return;
            End();
        }

        private void End()
        {
            Finished = true;
            var b = _block;
            b.StoreData();
            if (b.LockCost is { Value: <= 0 })
            {
                DataStore.Save();
                b.DropDetector();
            }
            else
            {
                DataStore.AutoSave();
            }
        }
    }
}
