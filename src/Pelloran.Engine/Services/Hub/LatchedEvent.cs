namespace Pelloran.Engine.Services.Hub;

/// <summary>
/// A one-time event (a service became ready). Subscribers added before it fires run when it fires;
/// subscribers added afterwards run in the next frame, so a late listener is never left waiting.
/// </summary>
public sealed class LatchedEvent
{
    private readonly ServiceLoop _loop;
    private readonly string _what;
    private readonly List<Action> _waiting = new();

    public LatchedEvent(ServiceLoop loop, string what) { _loop = loop; _what = what; }

    public bool HasFired { get; private set; }

    public void Subscribe(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (HasFired) _loop.Post(_what + " (late subscriber)", callback);
        else _waiting.Add(callback);
    }

    public void Unsubscribe(Action callback) => _waiting.Remove(callback);

    /// <summary>Fires once, from the loop; later calls do nothing.</summary>
    public void Fire()
    {
        if (HasFired) return;
        HasFired = true;
        var list = _waiting.ToArray();
        _waiting.Clear();
        foreach (var cb in list)
        {
            try { cb(); }
            catch (Exception ex) { Log.Exception(ex, $"subscriber of {_what}"); }
        }
    }
}
