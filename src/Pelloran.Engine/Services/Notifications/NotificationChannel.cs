namespace Pelloran.Engine.Services.Notifications;

/// <summary>A channel that local notifications are posted on.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description)
{
    /// <summary>4 is high.</summary>
    public int Importance { get; init; } = 4;
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; } = true;
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; } = true;
    /// <summary>0 is private.</summary>
    public int LockScreenVisibility { get; init; }
    public long[]? VibrationPattern { get; init; }
}
