namespace Pelloran.Engine.Services.Publisher;

/// <summary>An analytics event of the publisher kit: a name and its parameters.</summary>
public sealed record PublisherEvent(string Name, IReadOnlyDictionary<string, object?> Parameters);
