using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pelloran.Engine;
using Raylib_cs;

namespace Pelloran.Desktop;

/// <summary>
/// Keeps the native libraries off the terminal: ALSA's error printer is replaced by a silent one (a machine without
/// a sound card otherwise prints dozens of lines while the audio device is probed), and raylib's warnings go to the
/// game's log file. Lines raylib writes before the log is up wait for it.
/// </summary>
internal static unsafe class NativeNoise
{
    private const string Alsa = "libasound.so.2";
    private static readonly ConcurrentQueue<string> Early = new();
    private static volatile bool _logReady;

    /// <summary>Installs the silent handlers; call before the window or the audio device opens.</summary>
    public static void Silence()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
        try { _ = snd_lib_error_set_handler(&OnAlsaError); }
        catch (DllNotFoundException) { }          // no ALSA, nothing to silence
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>The log is up: writes the waiting lines and sends later ones straight to it.</summary>
    public static void LogReady()
    {
        _logReady = true;
        while (Early.TryDequeue(out var line)) Log.Info(line);
    }

    [DllImport(Alsa)]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA's handler is variadic; the arguments past the format are never read, so the fixed ones are enough.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            // Info level, so the file sink keeps it off stderr.
            var line = $"raylib {(TraceLogLevel)level}: {Logging.GetLogMessage((IntPtr)text, (IntPtr)args)}";
            if (_logReady) Log.Info(line);
            else Early.Enqueue(line);
        }
        catch
        {
            // An exception must never cross back into native code.
        }
    }
}
