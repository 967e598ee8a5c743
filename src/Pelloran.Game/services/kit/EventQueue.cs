using Pelloran.Engine.Services;

namespace Ostrelle.TambrelKitIntegration;

/// <summary>Publisher events held until their service is ready, oldest first.</summary>
public sealed class EventQueue
{
    private readonly Queue<PublisherEvent> _queue = new();

    public int Count => _queue.Count;

    /// <summary>Keeps the event with its own copy of the parameters; a missing dictionary counts as empty.</summary>
    public void Enqueue(PublisherEvent gameEvent)
    {
        ArgumentNullException.ThrowIfNull(gameEvent);
        var copy = new Dictionary<string, object?>(gameEvent.Parameters ?? new Dictionary<string, object?>());
        _queue.Enqueue(new PublisherEvent(gameEvent.Name, copy));
    }

    /// <summary>Hands the queued events to <paramref name="action"/>, oldest first, until none is left.</summary>
    public void ProcessEventQueue(Action<PublisherEvent> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        while (_queue.TryDequeue(out var e)) action(e);
    }
}
