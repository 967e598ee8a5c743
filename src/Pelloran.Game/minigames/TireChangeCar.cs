using System.Globalization;
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Minigames;

/// <summary>
/// The car on the tire stand's jack: loads the stand's car model, hides its wheels and places new ones with
/// four nuts each, fits the new wheels when the game begins, and removes the model at the end.
/// </summary>
public sealed class TireChangeCar : Behaviour
{
    /// <summary>The model's wheels, in the order 01 to 04.</summary>
    public static readonly string[] WheelNames = { "Object004", "Object008", "Object006", "Object007" };

    public const float SlideTime = 0.5f;

    // Set by the content when it builds the stand.
    internal Transform? _parent;
    internal Template? _tireL;
    internal Template? _tireR;
    internal Template? _nut;
    internal float _slideTime = SlideTime;

    public GameObject? Car { get; set; }
    public Transform? Tire01 { get; set; }
    public Transform? Tire02 { get; set; }
    public Transform? Tire03 { get; set; }
    public Transform? Tire04 { get; set; }
    public Vector3 TirePosition01 { get; set; }
    public Vector3 TirePosition02 { get; set; }
    public Vector3 TirePosition03 { get; set; }
    public Vector3 TirePosition04 { get; set; }
    public Vector3 ChangePosition01 { get; set; }
    public Vector3 ChangePosition02 { get; set; }
    public Vector3 ChangePosition03 { get; set; }
    public Vector3 ChangePosition04 { get; set; }
    public Transform? NewTire01 { get; set; }
    public Transform? NewTire02 { get; set; }
    public Transform? NewTire03 { get; set; }
    public Transform? NewTire04 { get; set; }
    public TireChangeNutGroup? NutGroup01 { get; set; }
    public TireChangeNutGroup? NutGroup02 { get; set; }
    public TireChangeNutGroup? NutGroup03 { get; set; }
    public TireChangeNutGroup? NutGroup04 { get; set; }

    /// <summary>The resource path of a car type's model.</summary>
    public static string PathOf(CarType carType) => string.Format(CultureInfo.InvariantCulture, VehicleDirector.CarPathFormat, carType);

    /// <summary>A fresh model of <paramref name="carType"/> under the parent, its wheels hidden and new ones beside them; false when the model is unusable.</summary>
    public bool SetCar(CarType carType)
    {
        var path = PathOf(carType);
        if (Resources.Load<Template>(path) is not { } template)
        {
            Log.Error($"{Transform.Path}: no car model at '{path}'");
            return false;
        }
        var car = Instantiate(template, _parent ?? Transform);
        car.Transform.LocalPosition = Vector3.Zero;
        car.Transform.LocalScale = Vector3.One;
        car.Transform.LocalRotation = Quaternion.Identity;
        Car = car;

        var ok = true;
        (Tire01, NewTire01, NutGroup01, TirePosition01) = Prepare(car, path, WheelNames[0], _tireL, turn: false, ref ok);
        (Tire02, NewTire02, NutGroup02, TirePosition02) = Prepare(car, path, WheelNames[1], _tireL, turn: false, ref ok);
        (Tire03, NewTire03, NutGroup03, TirePosition03) = Prepare(car, path, WheelNames[2], _tireR, turn: true, ref ok);
        (Tire04, NewTire04, NutGroup04, TirePosition04) = Prepare(car, path, WheelNames[3], _tireR, turn: true, ref ok);
        if (!ok) DestroyCar();
        return ok;
    }

    private (Transform?, Transform?, TireChangeNutGroup?, Vector3) Prepare(GameObject car, string path, string child, Template? tire, bool turn, ref bool ok)
    {
        var wheel = car.Transform.Find(child);
        if (wheel is null)
        {
            Log.Error($"{Transform.Path}: car model '{path}' has no wheel child '{child}'");
            ok = false;
            return (null, null, null, Vector3.Zero);
        }
        var position = wheel.Position;
        Transform? fresh = null;
        TireChangeNutGroup? nuts = null;
        if (tire is not null)
        {
            fresh = Instantiate(tire, wheel.Parent).Transform;
            if (_nut is not null)
            {
                var group = Instantiate(_nut, fresh);
                if (turn) group.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
                nuts = group.GetComponent<TireChangeNutGroup>();
            }
            fresh.GameObject.SetActive(false);
        }
        wheel.GameObject.SetActive(false);
        return (wheel, fresh, nuts, position);
    }

    /// <summary>Works out where each new wheel starts, then fits them.</summary>
    public async Task ChangeTire(CancellationToken token)
    {
        ChangePosition01 = TirePosition01 + new Vector3(-0.2f, 0, 10);
        ChangePosition02 = TirePosition02 + new Vector3(-0.2f, 0, 15);
        ChangePosition03 = TirePosition03 + new Vector3(0.2f, 0, 10);
        ChangePosition04 = TirePosition04 + new Vector3(0.02f, 0, 1);
        await SetNewTire(token);
    }

    /// <summary>Three wheels appear in place at once; wheel 04 slides in over 1 s, jumping to its end on a cancelled token.</summary>
    public async Task SetNewTire(CancellationToken token)
    {
        Show(NewTire01, ChangePosition01, TirePosition01);
        Show(NewTire02, ChangePosition02, TirePosition02);
        Show(NewTire03, ChangePosition03, TirePosition03);
        if (NewTire04 is not { } last) return;
        last.GameObject.SetActive(true);
        last.Position = ChangePosition04;
        token.ThrowIfCancellationRequested();
        var slide = Tween.Sequence()
            .Append(last.TweenMove(TirePosition04 + new Vector3(0.02f, 0, 0), _slideTime).SetEase(Ease.Linear))
            .Append(last.TweenMove(TirePosition04, _slideTime).SetEase(Ease.Linear))
            .SetLink(last.GameObject);
        await ((Tween)slide).ToTask(token, TweenCancelBehaviour.Complete);
    }

    private static void Show(Transform? tire, Vector3 change, Vector3 at)
    {
        if (tire is null) return;
        tire.GameObject.SetActive(true);
        tire.Position = change;
        tire.Position = at;
    }

    /// <summary>Removes the model with its new wheels and nuts; nothing when there is none.</summary>
    public void DestroyCar()
    {
        if (Car is { } car && car.IsAlive()) Destroy(car);
        Car = null;
    }
}
