/*
 * Checks the simulated Android bridge, and the stub that a host without the plugin option gets
 * instead. The helpers use it the way Java objects are reached: look up a class, read a static or
 * call a method, and go on with the NativeObject that comes back. What the calls caused is read
 * from the bridge's Calls list, from the hub's log, or from FakeAndroidDevice, to which the bridge
 * is cast for its vibrations and dialogs. The simulated API level decides which classes and
 * methods exist, so the helpers branch on it.
 */
using Pelloran.Engine.Services;

namespace Pelloran.Engine.Tests.Services;

public class NativeBridgeTests
{
    /// <summary>
    /// The plugin pair comes first and the test's own pairs follow; without that pair the host uses
    /// the stub, whose lookups throw.
    /// </summary>
    private static ServiceTestHost Device(params string[] pairs) => new(["native.plugin=android-sim", .. pairs]);

    private static NativeObject Activity(INativeBridge b) => b.FindClass(AndroidNames.PlayerClass).GetStatic<NativeObject>(AndroidNames.CurrentActivity);

    private static int Sdk(INativeBridge b) => b.FindClass(AndroidNames.BuildVersion).GetStatic<int>("SDK_INT");

    /// <summary>
    /// The display call gives back nothing and instead fills the object passed to it, so that same
    /// object is returned for reading. getRealMetrics exists from API 17, and asking for it on 16
    /// throws.
    /// </summary>
    private static NativeObject Metrics(INativeBridge b)
    {
        var display = Activity(b).Call<NativeObject>("getWindowManager").Call<NativeObject>("getDefaultDisplay");
        var m = b.New(AndroidNames.DisplayMetrics);
        display.Call(Sdk(b) >= 17 ? "getRealMetrics" : "getMetrics", m);
        return m;
    }

    [Fact]
    public void The_fake_device_answers_folders_version_and_locale()
    {
        using var s = Device();
        var b = s.Hub.Native;
        var activity = Activity(b);
        Assert.Equal("/data/user/0/com.pelloran.game/files", activity.Call<NativeObject>("getFilesDir").Call<string>("getCanonicalPath"));
        Assert.Equal("/data/user/0/com.pelloran.game/cache", activity.Call<NativeObject>("getCacheDir").Call<string>("getCanonicalPath"));
        var info = activity.Call<NativeObject>("getPackageManager").Call<NativeObject>("getPackageInfo", activity.Call<string>("getPackageName"), 0);
        Assert.Equal(AppDefaults.Version, info.Get<string>("versionName"));
        Assert.Equal("1", info.Get<int>("versionCode").ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(30, Sdk(b));
        Assert.Equal("en", b.FindClass(AndroidNames.Locale).CallStatic<NativeObject>("getDefault").Call<string>("getLanguage"));
    }

    [Theory]
    [InlineData(30, "getRealMetrics")]
    [InlineData(17, "getRealMetrics")]
    [InlineData(16, "getMetrics")]
    public void Display_metrics_give_the_scaled_size(int sdk, string method)
    {
        using var s = Device("native.device.sdk=" + sdk);
        var m = Metrics(s.Hub.Native);
        // Pixels divided by the density give the scaled size, which has to be the same at each
        // tested API level; only the method that fetches it differs.
        Assert.Equal(360f, m.Get<int>("widthPixels") / m.Get<float>("scaledDensity"));
        Assert.Equal(780f, m.Get<int>("heightPixels") / m.Get<float>("scaledDensity"));
        Assert.Contains(s.Hub.Native.Calls, c => c.Member == method);
    }

    // The vibration forms of the device utilities: effects from API 26, the plain calls below it.
    private static void Haptic(INativeBridge b, long[]? waveform, long oneShot)
    {
        var ctx = b.FindClass(AndroidNames.Context);
        var vibrator = Activity(b).Call<NativeObject>("getSystemService", ctx.GetStatic<string>("VIBRATOR_SERVICE"));
        var modern = Sdk(b) >= 26;
        if (waveform is null)
        {
            // The plain call takes the milliseconds themselves. VibrationEffect cannot even be
            // looked up below API 26, so this return has to come before the lookup.
            if (!modern) { vibrator.Call("vibrate", oneShot); return; }
            var effects = b.FindClass(AndroidNames.VibrationEffect);
            vibrator.Call("vibrate", effects.CallStatic<NativeObject>("createOneShot", oneShot, effects.GetStatic<int>("DEFAULT_AMPLITUDE")));
            return;
        }
        if (!modern) { vibrator.Call("vibrate", waveform); return; }
        // The explicit signature fixes which overload is meant. The last argument, -1, is
        // Android's value for a pattern that does not repeat.
        var effect = b.FindClass(AndroidNames.VibrationEffect).CallStatic<NativeObject>("createWaveform", new NativeSignature(AndroidNames.CreateWaveformSignature), waveform, -1);
        vibrator.Call("vibrate", new NativeSignature(AndroidNames.VibrateEffectSignature), effect);
    }

    /// <summary>
    /// A null waveform selects the one-shot form, which uses ms; otherwise ms is ignored, hence the
    /// 0. The word effect in the expected text marks calls made through VibrationEffect.
    /// </summary>
    [Theory]
    [InlineData(30, null, 10L, "oneShot[10] effect")]
    [InlineData(25, null, 10L, "oneShot[10]")]
    [InlineData(30, new long[] { 0, 5, 100, 5 }, 0L, "waveform[0,5,100,5] effect")]
    [InlineData(25, new long[] { 0, 5, 50, 5, 50, 5 }, 0L, "waveform[0,5,50,5,50,5]")]
    public void Vibrations_are_recorded_in_each_form(int sdk, long[]? waveform, long ms, string expected)
    {
        using var s = Device("native.device.sdk=" + sdk);
        Haptic(s.Hub.Native, waveform, ms);
        var device = (FakeAndroidDevice)s.Hub.Native;
        Assert.Equal(expected, Assert.Single(device.Vibrations).ToString());
        Assert.Single(s.Hub.Log.Of("native", "vibrate"));
    }

    [Fact]
    public void The_alert_dialog_calls_its_listener_with_the_pressed_button_next_frame()
    {
        using var s = Device();
        var b = s.Hub.Native;
        var pressed = new List<int>();
        // One proxy serves both buttons, so the pressed one is known only from the second onClick
        // argument. In Java onClick is void, hence the null result.
        var listener = b.CreateProxy(AndroidNames.OnClickListener, (method, args) =>
        {
            Assert.Equal("onClick", method);
            pressed.Add((int)args[1]!);
            return null;
        });
        var builder = b.New(AndroidNames.AlertBuilder, Activity(b));
        builder.Call("setTitle", "Rate us");
        builder.Call("setMessage", "Enjoying it?");
        builder.Call("setPositiveButton", "Sure", listener);
        builder.Call("setNegativeButton", "Later", listener);
        builder.Call("show");
        var device = (FakeAndroidDevice)b;
        Assert.Equal(new FakeAlertDialog("Rate us", "Enjoying it?", "Sure", "Later").ToString(), device.Dialogs[0].ToString());
        device.PressDialogButton(AndroidNames.ButtonNegative);
        // The press is only queued at this point; the listener runs in the next frame and gets -2,
        // Android's constant for the negative button.
        Assert.Empty(pressed);
        s.Step();
        Assert.Equal(new[] { -2 }, pressed);
    }

    [Fact]
    public void Every_call_is_recorded_and_logged()
    {
        using var s = Device();
        // Calls made before this point are skipped, so the check does not depend on whether
        // setting up the host already used the bridge.
        var before = s.Hub.Native.Calls.Count;
        Activity(s.Hub.Native).Call<string>("getPackageName");
        var calls = s.Hub.Native.Calls.Skip(before).Select(c => c.Kind + " " + c.Member).ToArray();
        Assert.Equal(new[] { "findClass class", "getStatic currentActivity", "call getPackageName" }, calls);
        Assert.Equal("org.pelloran.engine.PelloranPlayer.currentActivity", s.Hub.Log.Of("native", "getStatic")[^1].Name);
    }

    /// <summary>
    /// Each row goes wrong at its last call, and the calls leading up to it have to succeed. The
    /// signature row declares a lone long array and a void result, while the call also passes an
    /// int and asks for an object. The last two rows use names that exist on newer devices but not
    /// at the level given.
    /// </summary>
    public static TheoryData<string, int, Action<INativeBridge>> Unknown => new()
    {
        { "class", 30, b => b.FindClass("android.no.Such") },
        { "static field", 30, b => b.FindClass(AndroidNames.BuildVersion).GetStatic<int>("NOPE") },
        { "method", 30, b => Activity(b).Call("getNothing") },
        { "field", 30, b => b.New(AndroidNames.DisplayMetrics).Get<int>("depth") },
        { "constructor", 30, b => b.New("android.app.Activity") },
        { "signature", 30, b => b.FindClass(AndroidNames.VibrationEffect).CallStatic<NativeObject>("createWaveform", new NativeSignature("([J)V"), new long[] { 1 }, -1) },
        { "effects below API 26", 25, b => b.FindClass(AndroidNames.VibrationEffect) },
        { "real metrics below API 17", 16, b => Activity(b).Call<NativeObject>("getWindowManager").Call<NativeObject>("getDefaultDisplay").Call("getRealMetrics", b.New(AndroidNames.DisplayMetrics)) },
    };

    [Theory]
    [MemberData(nameof(Unknown))]
    public void Unknown_names_throw_a_bridge_exception(string what, int sdk, Action<INativeBridge> call)
    {
        using var s = Device("native.device.sdk=" + sdk);
        var e = Assert.Throws<NativeBridgeException>(() => call(s.Hub.Native));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void The_stub_bridge_records_then_throws()
    {
        using var s = new ServiceTestHost();
        Assert.Equal(NativePlugin.Stub, s.Hub.NativePlugin);
        var e = Assert.Throws<NativeBridgeException>(() => s.Hub.Native.FindClass(AndroidNames.PlayerClass));
        Assert.Contains("stub", e.Message);
        // Even a refused call is added to Calls, which is why one entry is expected after the
        // exception.
        Assert.Single(s.Hub.Native.Calls);
    }
}
