using Pelloran.Engine;

namespace Pelloran.Minigames;

/// <summary>The waypoints a customer walks to the lot; the last one is where and how the customer stands to pay.</summary>
public sealed class CustomerPath : Behaviour
{
    internal Transform[] _path = [];

    public IReadOnlyList<Transform> Path => _path;
}
