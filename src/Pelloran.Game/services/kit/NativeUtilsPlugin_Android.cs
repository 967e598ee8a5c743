/*
 * Answers the kit's device questions by calling Java classes through the native bridge. Most
 * functions start from the current activity, looked up afresh for each call, and chain Java method
 * calls from there to the package, display or vibrator. Vibration and display metrics also check
 * the device's API level, because the Java methods to use differ between Android versions. Dialog
 * buttons travel the other way: a proxy listener turns a Java click into a C# action. Web pages
 * and the store page go back through NativeUtils to the engine's URL opener.
 */
using System.Globalization;
using Pelloran.Engine.Services;

namespace Ostrelle.Native;

/// <summary>The Android plug-in: every function goes through the platform bridge to the current activity.</summary>
public sealed class NativeUtilsPlugin_Android : NativeUtilsPlugin
{
    /// <summary>
    /// VibrationEffect exists from API level 26; below it the vibrator is given plain durations
    /// instead.
    /// </summary>
    private const int EffectsApiLevel = 26;
    private const int RealMetricsApiLevel = 17;

    private readonly INativeBridge _bridge;

    public NativeUtilsPlugin_Android(INativeBridge bridge) { _bridge = bridge ?? throw new ArgumentNullException(nameof(bridge)); }

    /// <summary>
    /// Read on each use and not cached, so a call does not keep working on an activity that has
    /// since been replaced.
    /// </summary>
    private NativeObject Activity => _bridge.FindClass(AndroidNames.PlayerClass).GetStatic<NativeObject>(AndroidNames.CurrentActivity);

    private int ApiLevel => _bridge.FindClass(AndroidNames.BuildVersion).GetStatic<int>("SDK_INT");

    public string GetDataDirectory() => Activity.Call<NativeObject>("getFilesDir").Call<string>("getCanonicalPath");
    public string GetCacheDirectory() => Activity.Call<NativeObject>("getCacheDir").Call<string>("getCanonicalPath");

    private NativeObject PackageInfo()
    {
        var activity = Activity;
        var name = activity.Call<string>("getPackageName");
        // The flags argument 0 asks for the basic package record, which already holds the version
        // name and code.
        return activity.Call<NativeObject>("getPackageManager").Call<NativeObject>("getPackageInfo", name, 0);
    }

    public string GetVersion() => PackageInfo().Get<string>("versionName");
    public string GetBuildNumber() => PackageInfo().Get<int>("versionCode").ToString(CultureInfo.InvariantCulture);

    /// <summary>Fresh metrics of the default display: the real ones from API level 17 on.</summary>
    private NativeObject Metrics()
    {
        var display = Activity.Call<NativeObject>("getWindowManager").Call<NativeObject>("getDefaultDisplay");
        var metrics = _bridge.New(AndroidNames.DisplayMetrics);
        // The display fills in the object passed to it and returns nothing, so the metrics must be
        // created first and read afterwards.
        display.Call(ApiLevel >= RealMetricsApiLevel ? "getRealMetrics" : "getMetrics", metrics);
        return metrics;
    }

    public float GetWidth()
    {
        var m = Metrics();
        // Converts pixels to scaled units: 1080 pixels at a density of 3 give 360. The float
        // divisor keeps the fraction.
        return m.Get<int>("widthPixels") / m.Get<float>("scaledDensity");
    }

    public float GetHeight()
    {
        var m = Metrics();
        return m.Get<int>("heightPixels") / m.Get<float>("scaledDensity");
    }

    public float GetScale() => Metrics().Get<float>("scaledDensity");
    public float GetSafeAreaTop() => 0f;
    public float GetSafeAreaBottom() => 0f;
    public void ShowWebView(string url) => NativeUtils.OpenUrl(url);
    public string GetLanguage() => _bridge.FindClass(AndroidNames.Locale).CallStatic<NativeObject>("getDefault").Call<string>("getLanguage");
    public void OpenReview(string appId) => NativeUtils.OpenUrl(NativeUtils.StorePageUrl(appId));

    public void OpenReviewDialog(string appId, string title, string message, string okButton, string cancelButton, Action<bool>? callback)
    {
        var builder = _bridge.New(AndroidNames.AlertBuilder, Activity);
        builder.Call("setTitle", title);
        builder.Call("setMessage", message);
        // Each button gets its own listener, so the button number is ignored. Accepting opens the
        // store page before the callback hears true, and refusing reports false. No dismiss
        // listener is set, so closing the dialog without a button reports nothing.
        builder.Call("setPositiveButton", okButton, AndroidOnClickListener.Create(_bridge, _ =>
        {
            OpenReview(appId);
            callback?.Invoke(true);
        }));
        builder.Call("setNegativeButton", cancelButton, AndroidOnClickListener.Create(_bridge, _ => callback?.Invoke(false)));
        builder.Call("show");
    }

    public void Alert(string title, string message)
    {
        var builder = _bridge.New(AndroidNames.AlertBuilder, Activity);
        builder.Call("setTitle", title);
        builder.Call("setMessage", message);
        // With a null listener the button just closes the dialog.
        builder.Call("setPositiveButton", "OK", null);
        builder.Call("show");
    }

    public bool IsHapticFeedbackSupported() => true;

    /// <summary>
    /// Impacts and selection are single pulses in milliseconds, while notifications are patterns
    /// that alternate pause and pulse, starting with a pause. Success, [0, 5, 100, 5], pulses at
    /// once for 5 ms, rests 100 ms and pulses 5 ms more. A value outside the enum does nothing.
    /// </summary>
    public void HapticFeedback(NativeUtils.FeedbackType type)
    {
        switch (type)
        {
            case NativeUtils.FeedbackType.ImpactLight:
            case NativeUtils.FeedbackType.Selection: OneShot(1); break;
            case NativeUtils.FeedbackType.ImpactMedium: OneShot(5); break;
            case NativeUtils.FeedbackType.ImpactHeavy: OneShot(10); break;
            case NativeUtils.FeedbackType.NotificationSuccess: Waveform([0, 5, 100, 5]); break;
            case NativeUtils.FeedbackType.NotificationWarning: Waveform([0, 5, 200, 5]); break;
            case NativeUtils.FeedbackType.NotificationError: Waveform([0, 5, 50, 5, 50, 5]); break;
        }
    }

    private NativeObject Vibrator()
    {
        // The service's name is read from the Java constant, so it need not be repeated here.
        var service = _bridge.FindClass(AndroidNames.Context).GetStatic<string>("VIBRATOR_SERVICE");
        return Activity.Call<NativeObject>("getSystemService", service);
    }

    private void OneShot(long milliseconds)
    {
        var vibrator = Vibrator();
        if (ApiLevel >= EffectsApiLevel)
        {
            var effects = _bridge.FindClass(AndroidNames.VibrationEffect);
            // The default amplitude leaves the strength to the device; the duration alone tells a
            // light impact from a heavy one.
            var effect = effects.CallStatic<NativeObject>("createOneShot", milliseconds, effects.GetStatic<int>("DEFAULT_AMPLITUDE"));
            vibrator.Call("vibrate", effect);
        }
        else
        {
            vibrator.Call("vibrate", milliseconds);
        }
    }

    private void Waveform(long[] timings)
    {
        var vibrator = Vibrator();
        if (ApiLevel >= EffectsApiLevel)
        {
            // The final -1 plays the pattern once; an index there would repeat it from that entry.
            var effect = _bridge.FindClass(AndroidNames.VibrationEffect)
                .CallStatic<NativeObject>("createWaveform", new NativeSignature(AndroidNames.CreateWaveformSignature), timings, -1);
            vibrator.Call("vibrate", new NativeSignature(AndroidNames.VibrateEffectSignature), effect);
        }
        else
        {
            vibrator.Call("vibrate", timings);
        }
    }

    /// <summary>A platform click listener whose <c>onClick(dialog, which)</c> calls <see cref="action"/> with the button.</summary>
    public sealed class AndroidOnClickListener
    {
        public readonly Action<int> action;

        private AndroidOnClickListener(Action<int> action) { this.action = action; }

        public void onClick(NativeObject? dialog, int which) => action(which);

        public static NativeObject Create(INativeBridge bridge, Action<int> action)
        {
            var listener = new AndroidOnClickListener(action);
            // The proxy receives calls of the interface by method name, and names other than
            // onClick are ignored. Missing arguments become a null dialog and button 0, so a short
            // argument list does not throw. It returns null because onClick has no result.
            return bridge.CreateProxy(AndroidNames.OnClickListener, (method, args) =>
            {
                if (method == "onClick") listener.onClick(args.Length > 0 ? args[0] as NativeObject : null, args.Length > 1 ? Convert.ToInt32(args[1], CultureInfo.InvariantCulture) : 0);
                return null;
            });
        }
    }
}
