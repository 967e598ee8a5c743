/*
 * Swaps a character's view between its own body and a vehicle model. SetVehicle stores the data
 * and builds the model under _carRoot, GetIn and GetOut toggle the two roots, and Discard destroys
 * the model. GetOut tells from Data whether the body has to come back, so it must run before
 * Discard, which clears Data.
 */
using System.Diagnostics;
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>Keeps one vehicle model under a character and shows or hides it and the character's body.</summary>
public sealed class VehicleDirector : Behaviour
{
    public const string CarPathFormat = "Car/{0}";

    internal GameObject? _characterRoot;
    internal GameObject? _carRoot;
    internal Template? _motorCycle;

    public CarData? Data { get; private set; }
    public GameObject? Car { get; private set; }
    public bool IsRide { get; private set; }

    /// <summary>Holds the vehicle: a new car model each call, the motorcycle model made once and kept.</summary>
    public void SetVehicle(CarData? data)
    {
        if (data is null) return;
        Data = data;
        GameObject? made = null;
        if (data.CarType < CarType.MortorCycle)
        {
            // Car is overwritten below without destroying the old model, so Discard has to come
            // before a second car.
            Debug.Assert(Car is null, "a car was handed to a character that already holds a vehicle model");
            // The enum name fills the path: Car010 would give "Car/Car010".
            var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, CarPathFormat, data.CarType);
            var template = Resources.Load<Template>(path);
            if (template is null)
            {
                Log.Error($"{Transform.Path}: no car model at '{path}'");
                // Cleared again so that GetIn, which tests only Data, cannot hide the body with no
                // model to show.
                Data = null;
                return;
            }
            made = Instantiate(template, _carRoot?.Transform);
            made.Transform.LocalPosition = Vector3.Zero;
        }
        else
        {
            // The model already held is kept; only Data has changed by now.
            if (Car is not null) return;
            if (_motorCycle is null)
            {
                Log.Error($"{Transform.Path}: no motorcycle template");
                Data = null;
                return;
            }
            made = Instantiate(_motorCycle, _carRoot?.Transform);
            made.Transform.LocalPosition = new Vector3(0, 0.1f, -0.2f);
            made.Transform.LocalScale = new Vector3(1.1f);
        }
        made.Transform.LocalRotation = Quaternion.Identity;
        Car = made;
    }

    public CarData? GetVehicle() => Data;

    public void GetIn()
    {
        if (Data is null) return;
        IsRide = true;
        // Only types up to Car010 hide the body; on other vehicles the rider stays visible.
        if (IsCar) _characterRoot?.SetActive(false);
        _carRoot?.SetActive(true);
    }

    public void GetOut()
    {
        IsRide = false;
        if (IsCar) _characterRoot?.SetActive(true);
        _carRoot?.SetActive(false);
    }

    public void Discard()
    {
        if (Car is not null) Destroy(Car);
        Data = null;
        Car = null;
    }

    public int CarToCoin() => 10;

    private bool IsCar => Data is not null && Data.CarType <= CarType.Car010;
}
