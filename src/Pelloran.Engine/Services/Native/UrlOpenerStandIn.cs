using System.Diagnostics;

namespace Pelloran.Engine.Services.Native;

/// <summary>
/// Logs every address; starts the system browser only when <c>native.openUrl</c> is on, and only for web
/// addresses. The address goes to the opener as one argument, never through a shell.
/// </summary>
public sealed class UrlOpenerStandIn : IUrlOpener
{
    private const string Svc = "url";
    private readonly ServiceContext _ctx;
    private readonly bool _launch;
    private readonly Action<string> _launcher;

    /// <param name="launcher">Starts the browser; the desktop opener when null.</param>
    public UrlOpenerStandIn(ServiceContext ctx, NativeOptions options, Action<string>? launcher = null)
    {
        _ctx = ctx;
        _launch = options.OpenUrl;
        _launcher = launcher ?? LaunchDesktop;
    }

    public void Open(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var web = Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
        var opened = _launch && web;
        _ctx.Log.Write(Svc, "open", url, ("opened", opened));
        if (_launch && !web) Log.Warning($"url: '{url}' is not a web address; not opened");
        if (!opened) return;
        try { _launcher(url); }
        catch (Exception e) { Log.Warning($"url: could not open '{url}': {e.Message}"); }
    }

    private static void LaunchDesktop(string url)
    {
        var program = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = false };
        psi.ArgumentList.Add(url);
        using var _ = Process.Start(psi);
    }
}
