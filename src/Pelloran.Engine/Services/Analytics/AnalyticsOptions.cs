/*
 * Holds the analytics settings; EventAnalyticsStandIn reads the status, delay and thread choice
 * anew for each dependency check.
 */
namespace Pelloran.Engine.Services.Analytics;

public sealed class AnalyticsOptions
{
    public int DependencyStatus { get; set; } = ServiceDefaults.DependencyStatus;
    public double Delay { get; set; } = ServiceDefaults.AnalyticsDelay;
    public bool WorkerThread { get; set; } = true;
    public TrackingAuthorization AttAnswer { get; set; } = TrackingAuthorization.Authorized;
}
