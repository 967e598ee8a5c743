namespace Pelloran.Engine.Services;

/// <summary>An analytics event of the publisher kit: a name and its parameters.</summary>
public sealed record PublisherEvent(string Name, IReadOnlyDictionary<string, object?> Parameters);

/// <summary>The answers of the consent dialog.</summary>
public sealed record ConsentResult(bool AnalyticsGranted, bool AdsGranted);
