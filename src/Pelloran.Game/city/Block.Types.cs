using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;

namespace Pelloran.City;

public sealed partial class Block
{
    /// <summary>A grid position.</summary>
    public sealed class Place
    {
        public int X;
        public int Y;

        public Place() { }

        public Place(int x, int y)
        {
            X = x;
            Y = y;
        }

        public override string ToString() => $"({X},{Y})";
    }

    /// <summary>A block whose unlock makes this lock payable.</summary>
    public sealed class LockLink
    {
        public Place Place;

        public LockLink() => Place = new Place();

        public LockLink(int x, int y) => Place = new Place(x, y);
    }

    /// <summary>The pay trigger: reports the player on every physics step inside it and on leaving it.</summary>
    public sealed class LockArea : Behaviour
    {
        public event Action<CharacterNavigator>? OnStay;
        public event Action<CharacterNavigator>? OnExit;

        protected override void OnTriggerStay(Collider other)
        {
            if (CharacterNavigator.TryGetPlayer(other, out var player)) OnStay?.Invoke(player);
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (CharacterNavigator.TryGetPlayer(other, out var player)) OnExit?.Invoke(player);
        }
    }
}

/// <summary>The scene parts of one block, as its template builds them.</summary>
public sealed class BlockParts
{
    public GameObject? Model;
    public GameObject? Locker;
    public GameObject? LvLocker;
    public Collider?[]? Colliders;
    public NavObstacle? Obstacle;
    public NavObstacle? ObstacleBridge;
    public Text? LockCostText;
    public Text? LvLockCostText;
    public BlockModelSetter? BlockModelSetter;
    public RoadModelSetter? RoadModelSetter;
    public ReleaseBlockAnimation? ReleaseAnimation;
}
