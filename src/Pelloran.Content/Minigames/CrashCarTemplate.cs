using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Minigames;

namespace Pelloran.Content.Minigames;

/// <summary>A lot's wreck: an inactive "CrashCar" holding the ten wreck bodies in car-type order, bound to one type.</summary>
public static class CrashCarTemplate
{
    public const int BodyCount = 10;

    /// <summary>A template of the wreck showing <paramref name="type"/>; the lot places it and copies it per wreck.</summary>
    public static Template For(CarType type) => new("CrashCar", () => Build(type));

    private static GameObject Build(CarType type)
    {
        var root = new GameObject("CrashCar");
        var car = root.AddComponent<CrashCar>();
        car._type = type;
        var scaler = new GameObject("CarScaler", root.Transform);
        for (var i = 0; i < BodyCount; i++) CarModels.Build((CarType)i, CarVariant.Wreck).Transform.SetParent(scaler.Transform, false);
        car._carScaler = scaler.Transform;
        car.Bind();
        root.SetActive(false);
        return root;
    }
}
