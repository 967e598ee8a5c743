using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Scrap;

/// <summary>
/// The scene's pool of scrap pieces and pickups. Pieces are reused; a set grows by one copy of its first
/// object (or of the drawn look) only when every object in it is taken.
/// </summary>
public sealed class DropItemPool : Behaviour
{
    // Set by the content when it builds the pool.
    internal ItemSet _scrap = new();
    internal ItemSet _goldenHammer = new();
    internal CoinItemSet _goldenItem = new();

    /// <summary>The scrap pieces of the enabled pool; none while no pool is enabled.</summary>
    private static readonly RunLocal<ItemSet?> s_scrap = new("DropItemPool.Scrap");
    public static ItemSet? Scrap { get => s_scrap.Value; private set => s_scrap.Value = value; }

    private static readonly RunLocal<ItemSet?> s_goldenHammer = new("DropItemPool.GoldenHammer");
    public static ItemSet? GoldenHammer { get => s_goldenHammer.Value; private set => s_goldenHammer.Value = value; }

    private static readonly RunLocal<CoinItemSet?> s_goldenItem = new("DropItemPool.GoldenItem");
    public static CoinItemSet? GoldenItem { get => s_goldenItem.Value; private set => s_goldenItem.Value = value; }

    /// <summary>Why this pool cannot serve, or null when it can.</summary>
    public string? Problem()
    {
        // A set grows by copying one of its objects, so an empty set could never hand one out.
        if (_scrap.Authored.Count == 0) return $"{Transform.Path}: the scrap set holds no piece";
        if (_goldenHammer.Authored.Count == 0) return $"{Transform.Path}: the golden hammer set holds no pickup";
        if (_goldenItem.Authored.Count == 0) return $"{Transform.Path}: the golden item set holds no pickup";
        return null;
    }

    protected override void Awake()
    {
        if (Problem() is { } problem) Log.Error(problem);
    }

    protected override void OnEnable()
    {
        _scrap.Open();
        _goldenHammer.Open();
        _goldenItem.Open();
        Scrap = _scrap;
        GoldenHammer = _goldenHammer;
        GoldenItem = _goldenItem;
    }

    protected override void OnDisable()
    {
        _scrap.Close();
        _goldenHammer.Close();
        _goldenItem.Close();
        if (ReferenceEquals(Scrap, _scrap)) Scrap = null;
        if (ReferenceEquals(GoldenHammer, _goldenHammer)) GoldenHammer = null;
        if (ReferenceEquals(GoldenItem, _goldenItem)) GoldenItem = null;
    }

    protected override void Update()
    {
        // Only the first free piece each frame: the rest are hidden when their trip ends and placed anew when taken.
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var pieces = _scrap.Items;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece is null || piece.Used) continue;
            piece.Hide();
            piece.PositionReset();
            break;
        }
        var hammers = _goldenHammer.Items;
        for (var i = 0; i < hammers.Count; i++)
        {
            var hammer = hammers[i];
            if (hammer is null || hammer.Used) continue;
            hammer.Hide();
            hammer.PositionReset();
        }
    }

    /// <summary>A free scrap piece at the given scale, marked taken; null when no pool with pieces is enabled.</summary>
    public static DropItemAliveness? GetScrap(float localScale)
    {
        var piece = Scrap?.Take();
        if (piece is not null) piece.Self.LocalScale = new Vector3(localScale);
        return piece;
    }

    public static DropItemAliveness? GetGoldenHammer() => GoldenHammer?.Take();

    /// <summary>A free item of a look drawn at random, or a new copy of the drawn entry when none of that look is free.</summary>
    public static DropCoinItemAliveness? GetGoldenItem() => GoldenItem?.TakeDrawn(ScrapRandom.Range);

    /// <summary>The objects of one kind: those placed in the scene, then the copies made as the set grew.</summary>
    public abstract class Set<T> where T : DropItemAliveness
    {
        internal Transform? _parent;
        internal List<T> _items = new();
        private readonly List<T> _live = new();

        /// <summary>Where copies are made; published while the pool is enabled.</summary>
        public Transform? Parent { get; private set; }

        public IReadOnlyList<T> Items => _live;

        internal IReadOnlyList<T> Authored => _items;

        internal void Open()
        {
            Parent = _parent;
            _live.Clear();
            foreach (var item in _items) if (item is not null) _live.Add(item);
        }

        internal void Close()
        {
            Parent = null;
            _live.Clear();
        }

        internal T? Take()
        {
            foreach (var item in _live)
                if (item.IsAlive() && !item.Used) return Mark(item);
            return _live.Count == 0 ? null : Mark(Copy(_live[0], _live[0].GameObject.Name));
        }

        internal T? TakeDrawn(Func<int, int, int> range)
        {
            if (_live.Count == 0) return null;
            var drawn = _live[range(0, _live.Count)];
            var name = drawn.GameObject.Name;
            foreach (var item in _live)
                if (item.IsAlive() && !item.Used && item.GameObject.Name == name) return Mark(item);
            return Mark(Copy(drawn, name));
        }

        private T Copy(T original, string name)
        {
            var copy = EngineObject.Instantiate(original, Parent);
            copy.GameObject.Name = name;
            _live.Add(copy);
            return copy;
        }

        private static T Mark(T item)
        {
            item.Used = true;
            return item;
        }
    }

    /// <summary>Scrap pieces or golden hammer pickups.</summary>
    public sealed class ItemSet : Set<DropItemAliveness> { }

    /// <summary>Golden item pickups, one or more of each look.</summary>
    public sealed class CoinItemSet : Set<DropCoinItemAliveness> { }
}
