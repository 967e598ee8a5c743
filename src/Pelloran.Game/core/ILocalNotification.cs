namespace Pelloran.Core;

/// <summary>The platform's local notifications.</summary>
public interface ILocalNotification
{
    /// <summary>Schedules one notification <paramref name="elapsedTime"/> seconds from now.</summary>
    void Set(string title, string message, long elapsedTime);

    /// <summary>Cancels every scheduled notification of the app and removes the shown ones.</summary>
    void RemoveAll();
}
