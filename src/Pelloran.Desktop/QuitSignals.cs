using System.Runtime.InteropServices;
using Pelloran.Engine;

namespace Pelloran.Desktop;

/// <summary>
/// SIGINT and SIGTERM from the program's first instant: before the boot they are remembered, after it they
/// ask the host for the quit sequence, so pending saves reach the disk whenever the signal comes.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly object _gate = new();
    private readonly PosixSignalRegistration _sigint;
    private readonly PosixSignalRegistration _sigterm;
    private EngineHost? _host;
    private bool _received;

    public QuitSignals()
    {
        _sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    /// <summary>True once a signal came.</summary>
    public bool Received { get { lock (_gate) return _received; } }

    /// <summary>From now on a signal quits <paramref name="host"/>; one that came during the boot quits it at once.</summary>
    public void Attach(EngineHost host)
    {
        bool early;
        lock (_gate)
        {
            _host = host;
            early = _received;
        }
        if (!early) return;
        Log.Info("signal during start-up: quitting");
        host.RequestQuit();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        EngineHost? host;
        lock (_gate)
        {
            _received = true;
            host = _host;
        }
        if (host is null) return;
        // The signal arrives on a thread of its own, which no run is current on: the line goes to the host's log.
        Log.Write(host, LogLevel.Info, $"signal {context.Signal}: quitting");
        host.RequestQuit();
    }

    public void Dispose()
    {
        _sigint.Dispose();
        _sigterm.Dispose();
    }
}
