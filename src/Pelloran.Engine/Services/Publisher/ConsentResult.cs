namespace Pelloran.Engine.Services.Publisher;

/// <summary>The answers of the consent dialog.</summary>
public sealed record ConsentResult(bool AnalyticsGranted, bool AdsGranted);
