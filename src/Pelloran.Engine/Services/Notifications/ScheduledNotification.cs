namespace Pelloran.Engine.Services.Notifications;

/// <summary>A local notification waiting to be shown at its fire time.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, string Title, string Text, DateTime FireTimeUtc)
{
    public string? SmallIcon { get; init; }
    public string? LargeIcon { get; init; }
}
