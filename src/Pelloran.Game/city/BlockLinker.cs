using Pelloran.Engine;

namespace Pelloran.City;

/// <summary>
/// Binds an area or decoration to the block at its grid position and passes the block's unlock on to
/// the owners' handlers bound to <see cref="UnlockEvent"/>.
/// </summary>
public sealed class BlockLinker : Behaviour
{
    private int _x, _y;
    private readonly UnlockEvent _unlockEvent = new();

    /// <summary>The resolved block, null until resolved.</summary>
    public Block? LinkBlock { get; private set; }

    public int X => _x;
    public int Y => _y;
    public UnlockEvent Event => _unlockEvent;

    protected override void Awake()
    {
        if (LinkBlock is null) SetBlock();
    }

    /// <summary>The linked block, resolving it first while unresolved; null when the position holds none.</summary>
    public Block? GetBlock()
    {
        if (LinkBlock is null) SetBlock();
        return LinkBlock;
    }

    public void SetUnlockEvent(Action? callback)
    {
        if (callback is not null) _unlockEvent.AddListener(callback);
    }

    public void SetPosition(int x, int y)
    {
        _x = x;
        _y = y;
    }

    public void OnUnlocked() => _unlockEvent.Invoke();

    private void SetBlock()
    {
        LinkBlock = WorldMapAccessor.Instance?.GetBlock(_x, _y);
        if (LinkBlock is not null) LinkBlock.OnUnlocked += OnUnlocked;
    }

    /// <summary>The owners' unlock handlers, called in the order they were added.</summary>
    public sealed class UnlockEvent
    {
        private readonly List<Action> _listeners = new();

        public int ListenerCount => _listeners.Count;

        public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

        public void RemoveListener(Action listener) => _listeners.Remove(listener);

        public void Invoke()
        {
            foreach (var l in _listeners.ToArray())
            {
                try
                {
                    l();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "block unlock listener");
                }
            }
        }
    }
}
