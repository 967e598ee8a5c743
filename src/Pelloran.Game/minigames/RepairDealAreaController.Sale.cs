/*
 * Runs the sale of a repaired wreck up to the placing of the next one. RunFixedModeImpl goes
 * through it in sequence: it freezes the player, grounds the car, brings a customer through
 * EnterCustomer, releases the player and lets ExitCustomer drive off while it waits out the
 * respawn time. Pay, called in the middle of EnterCustomer, trades the pending-sale entry written
 * by OnRepairFixed for coins. The waits are tied to the lot's DestroyToken, and the player is
 * checked for life again before each use that follows one.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Minigames;

/// <summary>The sale of a finished car: a customer walks up, shakes hands, pays and drives off along the road.</summary>
public sealed partial class RepairDealAreaController
{
    public const float SettleTime = 0.25f;
    public const float PayDelay = 0.25f;
    public const float AfterPayTime = 0.5f;
    public const float InCarTime = 0.25f;
    public const float DriveTime = 2f;
    public const float DriveLookAhead = 0.01f;
    public const int RoadLength = 6;

    /// <summary>The live customer of the sale under way, or null.</summary>
    public CharacterNavigator? Customer { get; private set; }

    /// <summary>The sale routine: settle, customer, payment, camera back, optional ad break, drive-off and the next wreck.</summary>
    public async Task RunFixedModeImpl()
    {
        var ct = DestroyToken;
        // Started by hand (nothing in play does), the sale takes whoever plays; with nobody it skips the handshake.
        var player = Player ?? PlayerAccsessor.Player;
        Player = player;
        if (_interstitialArea is not null)
        {
            _interstitialArea.GameObject.SetActive(true);
            _interstitialArea.Enabled = true;
            // OnFixedAreaExit clears this field, so a null means the last sale's watcher is gone;
            // one still waiting for its exit is kept and not doubled.
            if (FixedCircleArea is null)
            {
                FixedCircleArea = _interstitialArea.GameObject.AddComponent<RepairCircle>();
                FixedCircleArea.OnExit += OnFixedAreaExit;
            }
        }
        // The player stays frozen through handshake and payment and is released only once the
        // camera is back at its default view.
        if (player is not null) player.MoveStop = true;
        if (_spawn is not null && _spawn.IsAlive()) _spawn.PlayCopyAndAutoDestroy(_spawn.Transform.Position);
        InitFixed();
        await GameTask.Delay(SettleTime, ct: ct);

        if (_fixed is not null && _fixed.IsAlive()) _fixed.PlayCopyAndAutoDestroy(_fixed.Transform.Position);
        if (_fixedColider is not null) _fixedColider.Enabled = true;
        await GameTask.Delay(SettleTime, ct: ct);

        var customer = CreateCustomer();
        Customer = customer;
        await EnterCustomer(customer, player, ct);

        // The camera task is given no token, so WaitAsync is what ends this wait when the lot is
        // destroyed.
        await PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default).WaitAsync(ct);
        ZoomedCamera = false;
        if (player is not null && player.IsAlive()) player.MoveStop = false;

        if (player is not null && player.IsAlive() && player.CheckInterstitialTimingForMiniGame())
        {
            // The callback lowers the flag when the ad break ends; the drive-off does not start
            // before that.
            var waiting = true;
            player.StartInterstitial(() => waiting = false);
            await GameTask.WaitWhile(() => waiting, ct);
        }

        // Not awaited, so the respawn time counts from the start of the drive-off: a value of 8
        // brings the next wreck 8 seconds after departure, not 10.
        ExitCustomer(customer).Forget();
        await GameTask.Delay(_settings!.RespawnTime, ct: ct);
        RunRepairMode();
    }

    /// <summary>The finished wreck comes down off its stands to the ground at full size.</summary>
    public void InitFixed()
    {
        if (Car is null || !Car.IsAlive()) return;
        var p = Car.Transform.LocalPosition;
        Car.Transform.LocalPosition = new Vector3(p.X, 0, p.Z);
        Car.Transform.LocalScale = Vector3.One;
    }

    public CharacterNavigator CreateCustomer()
    {
        var template = _customerTemplate!;
        // The copy is made without a parent, so the template's world position and rotator angles
        // are read here and set on it explicitly.
        var position = template.Transform.Position;
        var angles = template.Rotator.EulerAngles;
        var copy = Instantiate(template, null);
        copy.StopAgent();
        copy.Transform.Position = position;
        copy.Rotator.EulerAngles = angles;
        copy.GameObject.SetActive(true);
        return copy;
    }

    public Task EnterCustomer(CharacterNavigator customer) => EnterCustomer(customer, Player, DestroyToken);

    private async Task EnterCustomer(CharacterNavigator customer, CharacterNavigator? player, CancellationToken ct)
    {
        customer.PlayRun();
        customer.StartAgent();
        customer.Navigate(_enterPath!.Path);
        // The wait also ends when the customer is destroyed. A customer lost here never reaches
        // Pay, and the pending entry stays for PayPendingSale on a later activation.
        await GameTask.WaitWhile(() => customer.IsAlive() && customer.IsNavigating, ct);
        if (!customer.IsAlive()) return;

        customer.PlayIdle();
        // The last waypoint sets both place and facing, so the handshake does not depend on where
        // navigation stopped. Validate rejects an empty path, which this index could not read.
        var meeting = _enterPath.Path[^1];
        customer.SetPosAndRot(meeting.Position, meeting.EulerAngles);
        if (player is not null && player.IsAlive())
        {
            player.HandShake(customer);
            customer.HandShake(player);
        }
        await GameTask.Delay(PayDelay, ct: ct);

        Pay();
        await GameTask.Delay(AfterPayTime, ct: ct);

        if (player is not null && player.IsAlive()) player.PlayIdle();
        customer.PlayRun();
        var car = Car;
        // The car's pose is taken before the walk, so it still serves if the car is gone by the
        // end of it. Without a car the customer's own pose is used and the walk ends where it
        // began.
        var carPosition = car is not null && car.IsAlive() ? car.Transform.Position : customer.Transform.Position;
        var carAngles = car is not null && car.IsAlive() ? car.Transform.EulerAngles : customer.Rotator.EulerAngles;
        customer.Navigate(new Vector3(carPosition.X, customer.Transform.Position.Y, carPosition.Z));
        await GameTask.WaitWhile(() => customer.IsAlive() && customer.IsNavigating, ct);
        if (!customer.IsAlive()) return;

        customer.SetPosAndRot(carPosition, carAngles);
        customer.PlayIdle();
        SoundController.Instance?.PlaySE(SE.StartEngine);
        // The customer takes over the wreck's type as a vehicle, and the lot's own car is
        // destroyed so that it is not seen twice.
        var data = new CarData { CarType = car?.CarType ?? CarType.Car001 };
        if (car is not null && car.IsAlive()) Destroy(car.GameObject);
        Car = null;
        customer.SetVehicle(data);
        customer.ShowVehicle();
        var end = Time.Elapsed + InCarTime;
        while (Time.Elapsed < end) await GameTask.NextFrame(ct);
    }

    // The coin label, the coins and the day's count; the pending entry goes in the same frame's write.
    private void Pay()
    {
        var settings = _settings!;
        if (_sellPopupper is not null && _sellPopupper.IsAlive())
        {
            if (_gold is not null && _gold.IsAlive()) _gold.PlayCopyAndAutoDestroy(_sellPopupper.Transform.Position);
            var popup = Instantiate(_sellPopupper, _sellPopupper.Transform.Parent);
            popup.SetNum(settings.Coin);
            popup.Popup(() => Destroy(popup.GameObject));
        }
        var data = DataStore.PlayerData;
        // Coins are added and the entry is taken before the one Save, so the stored state does not
        // hold both the payment and the claim to it.
        data.Coin = Pelloran.Scrap.Saturating.Add(data.Coin, settings.Coin);
        RepairPendingSales.TryTake(settings.City, settings.ID, out _);
        DataStore.Save();
        DataStore.MissionData.AddCount(MissionType.RepairCar);
        DataStore.SaveMission();
    }

    public async Task ExitCustomer(CharacterNavigator customer)
    {
        if (!customer.IsAlive()) return;
        customer.StartAgent();
        var path = CreatePath();
        var y = customer.Transform.Position.Y;
        var points = new Vector3[path.Count];
        // Each block's height is replaced by the customer's own, which keeps the drive level.
        for (var i = 0; i < path.Count; i++) points[i] = new Vector3(path[i].Position.X, y, path[i].Position.Z);
        _ = customer.Transform.TweenPath(points, DriveTime, DriveLookAhead).SetEase(Ease.Linear).SetLink(customer.GameObject);
        SoundController.Instance?.PlaySE(SE.RunCar, customer.Transform);
        var end = Time.Elapsed + DriveTime;
        while (Time.Elapsed < end) await GameTask.NextFrame(DestroyToken);
        if (customer.IsAlive()) Destroy(customer.GameObject);
        // A later sale may already have put its own customer here, so the property is cleared only
        // if it still holds this one.
        if (Customer == customer) Customer = null;
    }

    /// <summary>The lot's own block, then up to six open road blocks on from it.</summary>
    public List<Transform> CreatePath()
    {
        var list = new List<Transform>();
        var block = BlockLinker?.GetBlock();
        if (block is null) return list;
        foreach (var b in RoadPathCreator.GetPath(block.X, block.Y, RoadLength)) list.Add(b.Transform);
        return list;
    }

    public void OnFixedAreaExit(CharacterNavigator player)
    {
        _ = player;
        // Serves one exit per sale; a further call finds null and returns, and the next sale
        // switches the area on again.
        if (FixedCircleArea is null) return;
        _interstitialArea?.GameObject.SetActive(false);
        FixedCircleArea.OnExit -= OnFixedAreaExit;
        Destroy(FixedCircleArea);
        FixedCircleArea = null;
    }
}
