/*
 * Settings for the native services, including the values the simulated device reports.
 * FakeAndroidDevice keeps a reference to this object, so set DeviceSdk and DeviceVersionCode
 * before creating it; the members and package info it builds from them are then fixed.
 */
namespace Pelloran.Engine.Services.Native;

public sealed class NativeOptions
{
    public NativePlugin Plugin { get; set; } = NativePlugin.Stub;
    /// <summary>Whether the URL opener starts a browser; off, it only logs.</summary>
    public bool OpenUrl { get; set; }
    public string StoreBase { get; set; } = ServiceDefaults.StoreBase;
    public int DeviceWidth { get; set; } = ServiceDefaults.DeviceWidth;
    public int DeviceHeight { get; set; } = ServiceDefaults.DeviceHeight;
    public double DeviceDensity { get; set; } = ServiceDefaults.DeviceDensity;
    public int DeviceSdk { get; set; } = ServiceDefaults.DeviceSdk;
    public string DeviceLanguage { get; set; } = ServiceDefaults.DeviceLanguage;
    public int DeviceVersionCode { get; set; } = ServiceDefaults.DeviceVersionCode;
}
