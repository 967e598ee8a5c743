namespace Pelloran.Engine.Services.Analytics;

/// <summary>The event analytics service: a dependency check before first use, events with parameters, user properties.</summary>
public interface IEventAnalytics
{
    /// <summary>Checks the service's dependencies; the status (0 = available) is handed to <paramref name="answer"/> on the loop.</summary>
    void CheckDependencies(Action<int> answer);

    /// <summary>The same check as a task, completed by the checking thread; await it on the loop to resume there.</summary>
    Task<int> CheckDependenciesAsync();

    void LogEvent(string name, params AnalyticsParameter[] parameters);
    void SetUserProperty(string name, string? value);
}
