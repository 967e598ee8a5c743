/*
 * Simulates an Android device with two tables: classes by name and object instances by handle id.
 * The constructor builds the activity's object graph and registers the classes; the overrides at
 * the end then look up names there and run the delegate found, or throw. Methods are closures, so
 * a call such as vibrate or show leaves its result in the lists that Vibrations and Dialogs
 * expose. PressDialogButton goes the other way: it posts a call from the device to a listener
 * proxy made by the app. Handles carry only an id, so all state stays on this side.
 */
using System.Globalization;

namespace Pelloran.Engine.Services.Native;

/// <summary>
/// A simulated Android device behind the native bridge: the activity and its folders, package info,
/// display metrics, build version, locale, alert dialogs and the vibrator. It answers the calls the
/// device utilities make, records every call and vibration, and throws on any name it does not know.
/// </summary>
public sealed class FakeAndroidDevice : NativeBridgeBase
{
    /// <summary>
    /// The signature is null when the caller gave none; only methods with overloads to tell apart
    /// look at it.
    /// </summary>
    private delegate object? Method(object?[] args, NativeSignature? signature);

    /// <summary>
    /// The state behind one handle. When Proxy is set, Invoke sends every call to it and Methods is
    /// not consulted.
    /// </summary>
    private sealed class Instance
    {
        public required string ClassName;
        public readonly Dictionary<string, object?> Fields = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Method> Methods = new(StringComparer.Ordinal);
        public Func<string, object?[], object?>? Proxy;
    }

    /// <summary>
    /// What a class name answers to. Statics holds functions rather than values, so SDK_INT is read
    /// from the options at each access; a null Ctor means that the class cannot be constructed.
    /// </summary>
    private sealed class ClassDef
    {
        public readonly Dictionary<string, Func<object?>> Statics = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Method> StaticMethods = new(StringComparer.Ordinal);
        public Func<object?[], NativeObject>? Ctor;
    }

    /// <summary>
    /// Kept by reference: screen size, density and language are read at each call, while the
    /// version code and the API level checks that decide which members exist are taken once, during
    /// construction.
    /// </summary>
    private readonly NativeOptions _options;
    private readonly string _identifier;
    private readonly string _version;
    private readonly Dictionary<string, ClassDef> _classes = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by NativeObject.Id. Entries stay for the life of the device, so a handle kept by the
    /// app remains usable.
    /// </summary>
    private readonly Dictionary<int, Instance> _objects = new();
    private readonly List<FakeVibration> _vibrations = new();
    private readonly List<FakeAlertDialog> _dialogs = new();
    private readonly NativeObject _activity;

    public FakeAndroidDevice(ServiceContext ctx, NativeOptions options) : base(ctx)
    {
        _options = options;
        _identifier = ctx.App?.Identifier ?? AppDefaults.Identifier;
        _version = ctx.App?.Version ?? AppDefaults.Version;
        DataDirectory = $"/data/user/0/{_identifier}/files";
        CacheDirectory = $"/data/user/0/{_identifier}/cache";
        // Must come after _options, _identifier and _version are set, because Make runs its setup
        // callbacks at once and they copy those values into the package info.
        _activity = BuildActivity();
        Define(AndroidNames.PlayerClass).Statics[AndroidNames.CurrentActivity] = () => _activity;
        var version = Define(AndroidNames.BuildVersion);
        version.Statics["SDK_INT"] = () => _options.DeviceSdk;
        version.Statics["RELEASE"] = () => "sim";
        Define(AndroidNames.Context).Statics["VIBRATOR_SERVICE"] = () => "vibrator";
        // A new DisplayMetrics starts at zero and gets real numbers only when it is passed to
        // getMetrics or getRealMetrics.
        Define(AndroidNames.DisplayMetrics).Ctor = _ => Make(AndroidNames.DisplayMetrics, o =>
        {
            o.Fields["widthPixels"] = 0;
            o.Fields["heightPixels"] = 0;
            o.Fields["density"] = 0f;
            o.Fields["scaledDensity"] = 0f;
        });
        Define(AndroidNames.Locale).StaticMethods["getDefault"] = (_, _) => Make(AndroidNames.Locale, o =>
        {
            o.Methods["getLanguage"] = (_, _) => _options.DeviceLanguage;
            o.Methods["toString"] = (_, _) => _options.DeviceLanguage;
        });
        Define(AndroidNames.AlertBuilder).Ctor = args => AlertBuilder(NativeValue.Arg<NativeObject>(args, 0, "AlertDialog$Builder"));
        // Effects arrived with API level 26; older devices lack the class, as a real one would.
        if (_options.DeviceSdk >= 26)
        {
            var effect = Define(AndroidNames.VibrationEffect);
            effect.Statics["DEFAULT_AMPLITUDE"] = () => -1;
            // A one-shot has a single duration and repeat -1, meaning no repeat: createOneShot(50,
            // 128) gives timings [50] with amplitude 128.
            effect.StaticMethods["createOneShot"] = (a, _) => Effect([NativeValue.Long(a, 0, "createOneShot")], false, NativeValue.Int(a, 1, "createOneShot"), -1);
            effect.StaticMethods["createWaveform"] = (a, s) =>
            {
                // Only the overload with timings and a repeat index is simulated, so an explicit
                // signature for another one has to fail here.
                Expect(s, AndroidNames.CreateWaveformSignature, "createWaveform");
                return Effect(NativeValue.Arg<long[]>(a, 0, "createWaveform"), true, null, NativeValue.Int(a, 1, "createWaveform"));
            };
        }
    }

    public string DataDirectory { get; }
    public string CacheDirectory { get; }

    /// <summary>Every vibration played, oldest first.</summary>
    public IReadOnlyList<FakeVibration> Vibrations => _vibrations;

    /// <summary>Every alert dialog shown, oldest first.</summary>
    public IReadOnlyList<FakeAlertDialog> Dialogs => _dialogs;

    /// <summary>
    /// Test hook: the player presses a button of the last dialog shown (<see cref="AndroidNames.ButtonPositive"/> or
    /// <see cref="AndroidNames.ButtonNegative"/>); its listener is called on the loop in the next frame.
    /// </summary>
    public void PressDialogButton(int which)
    {
        var dialog = _dialogs.Count > 0 ? _dialogs[^1] : throw new InvalidOperationException("no alert dialog was shown");
        // An unknown button id throws here, before anything is logged or posted.
        var listener = which switch
        {
            AndroidNames.ButtonPositive => dialog.PositiveListener,
            AndroidNames.ButtonNegative => dialog.NegativeListener,
            _ => throw new ArgumentOutOfRangeException(nameof(which), which, "press -1 (positive) or -2 (negative)"),
        };
        Context.Log.Write(Svc, "pressDialogButton", dialog.Title, ("which", which), ("hasListener", listener is not null));
        // A button without a listener is still logged as pressed, but no callback is posted.
        if (listener is null) return;
        Context.Loop.Post("native dialog button", () =>
        {
            Context.Event(Svc, "DialogButton", ("which", which));
            // Proxy is set here because Listener accepts only instances of the click listener
            // interface, and MakeProxy is the only way to create one.
            var proxy = _objects[listener.Id].Proxy!;
            // Mirrors onClick(dialog, which): the listener receives the handle that show returned
            // and, for the positive button, -1.
            proxy("onClick", [dialog.Handle, which]);
        });
    }

    // ---------------- the device's objects ----------------

    private NativeObject BuildActivity()
    {
        var packageInfo = Make("android.content.pm.PackageInfo", o =>
        {
            o.Fields["versionName"] = _version;
            o.Fields["versionCode"] = _options.DeviceVersionCode;
            o.Fields["packageName"] = _identifier;
        });
        var packageManager = Make("android.content.pm.PackageManager", o =>
            o.Methods["getPackageInfo"] = (a, _) =>
            {
                // Only the app's own package is installed. The flags argument is read but has no
                // effect on the answer.
                var name = NativeValue.Str(a, 0, "getPackageInfo");
                NativeValue.Int(a, 1, "getPackageInfo");
                return name == _identifier ? packageInfo : throw new NativeBridgeException($"NameNotFoundException: {name}");
            });
        var display = Make("android.view.Display", o =>
        {
            // Below API level 17 the method is absent, so calling it throws NoSuchMethodError and
            // callers have to use getMetrics, which fills in the same numbers.
            if (_options.DeviceSdk >= 17) o.Methods["getRealMetrics"] = (a, _) => FillMetrics(a);
            o.Methods["getMetrics"] = (a, _) => FillMetrics(a);
        });
        var windowManager = Make("android.view.WindowManager", o => o.Methods["getDefaultDisplay"] = (_, _) => display);
        var vibrator = Make("android.os.Vibrator", o =>
        {
            o.Methods["hasVibrator"] = (_, _) => true;
            o.Methods["vibrate"] = Vibrate;
        });
        return Make("android.app.Activity", o =>
        {
            o.Methods["getFilesDir"] = (_, _) => File(DataDirectory);
            o.Methods["getCacheDir"] = (_, _) => File(CacheDirectory);
            o.Methods["getPackageManager"] = (_, _) => packageManager;
            o.Methods["getPackageName"] = (_, _) => _identifier;
            o.Methods["getWindowManager"] = (_, _) => windowManager;
            o.Methods["getSystemService"] = (a, _) =>
            {
                var name = NativeValue.Str(a, 0, "getSystemService");
                // This name must equal the value served for Context.VIBRATOR_SERVICE, since
                // callers read that field and pass it in here.
                return name == "vibrator" ? vibrator : throw new NativeBridgeException($"no system service '{name}' on the simulated device");
            };
        });
    }

    /// <summary>
    /// Makes a new handle at each call, so two getFilesDir results have different ids but the same
    /// path.
    /// </summary>
    private NativeObject File(string path) => Make("java.io.File", o =>
    {
        o.Methods["getCanonicalPath"] = (_, _) => path;
        o.Methods["getAbsolutePath"] = (_, _) => path;
    });

    /// <summary>
    /// Works like an out parameter: the numbers are written into the DisplayMetrics the caller
    /// passed, which the caller then reads field by field. The call itself returns null.
    /// </summary>
    private object? FillMetrics(object?[] args)
    {
        var target = NativeValue.Arg<NativeObject>(args, 0, "getMetrics");
        var m = InstanceOf(target);
        // Without this test the size fields would be written onto an unrelated object.
        if (m.ClassName != AndroidNames.DisplayMetrics) throw new NativeBridgeException($"getMetrics takes a DisplayMetrics, not {m.ClassName}");
        m.Fields["widthPixels"] = _options.DeviceWidth;
        m.Fields["heightPixels"] = _options.DeviceHeight;
        m.Fields["density"] = (float)_options.DeviceDensity;
        m.Fields["scaledDensity"] = (float)_options.DeviceDensity;
        return null;
    }

    /// <summary>
    /// Stores the effect's settings as fields for Vibrate to read back. Amplitude is null for a
    /// waveform, as that overload carries none.
    /// </summary>
    private NativeObject Effect(long[] timings, bool waveform, int? amplitude, int repeat) => Make(AndroidNames.VibrationEffect, o =>
    {
        o.Fields["timings"] = timings;
        o.Fields["waveform"] = waveform;
        o.Fields["amplitude"] = amplitude;
        o.Fields["repeat"] = repeat;
    });

    /// <summary>
    /// Tells three call shapes apart by the first argument: an effect handle, a long[] pattern with
    /// an optional repeat index, or a plain duration. For example, vibrate([0, 100, 50], -1) is
    /// recorded as a waveform with repeat -1, and vibrate(40) as a one-shot with timings [40];
    /// neither is marked as going through an effect.
    /// </summary>
    private object? Vibrate(object?[] a, NativeSignature? s)
    {
        FakeVibration v;
        if (a.Length == 1 && a[0] is NativeObject effectHandle)
        {
            if (s is not null) Expect(s, AndroidNames.VibrateEffectSignature, "vibrate");
            var e = InstanceOf(effectHandle);
            if (e.ClassName != AndroidNames.VibrationEffect) throw new NativeBridgeException($"vibrate takes a VibrationEffect, not {e.ClassName}");
            // The casts hold because Effect is the only maker of this class, which has no Ctor,
            // and it sets all four fields.
            v = new FakeVibration((long[])e.Fields["timings"]!, (bool)e.Fields["waveform"]!, (int?)e.Fields["amplitude"], (int)e.Fields["repeat"]!, true);
        }
        else if (a.Length >= 1 && a[0] is long[] pattern)
            v = new FakeVibration(pattern, true, null, a.Length > 1 ? NativeValue.Int(a, 1, "vibrate") : -1, false);
        else
            v = new FakeVibration([NativeValue.Long(a, 0, "vibrate")], false, null, -1, false);
        _vibrations.Add(v);
        Context.Log.Write(Svc, "vibrate", v.Waveform ? "waveform" : "oneShot", ("timings", v.Timings), ("effect", v.ViaEffect), ("amplitude", v.Amplitude));
        return null;
    }

    /// <summary>
    /// The builder's state lives in the local variables below, captured by its methods, so each
    /// builder has its own set. The setters return self to allow chained calls.
    /// </summary>
    private NativeObject AlertBuilder(NativeObject activity)
    {
        if (activity.Id != _activity.Id) throw new NativeBridgeException("AlertDialog$Builder needs the current activity");
        string? title = null, message = null, positive = null, negative = null;
        NativeObject? onPositive = null, onNegative = null;
        // Declared before Make so that the lambdas can capture it; they run only once the app
        // calls the builder, when it has been assigned.
        NativeObject? self = null;
        self = Make(AndroidNames.AlertBuilder, o =>
        {
            o.Methods["setTitle"] = (a, _) => { title = NativeValue.Str(a, 0, "setTitle"); return self; };
            o.Methods["setMessage"] = (a, _) => { message = NativeValue.Str(a, 0, "setMessage"); return self; };
            o.Methods["setPositiveButton"] = (a, _) => { positive = NativeValue.Str(a, 0, "setPositiveButton"); onPositive = Listener(a, 1); return self; };
            o.Methods["setNegativeButton"] = (a, _) => { negative = NativeValue.Str(a, 0, "setNegativeButton"); onNegative = Listener(a, 1); return self; };
            o.Methods["show"] = (_, _) =>
            {
                var handle = Make("android.app.AlertDialog", _ => { });
                // Takes the values as they stand now. Showing twice records two dialogs with
                // different handles, and later setter calls leave the earlier record as it was.
                _dialogs.Add(new FakeAlertDialog(title, message, positive, negative) { Handle = handle, PositiveListener = onPositive, NegativeListener = onNegative });
                return handle;
            };
        });
        return self;
    }

    /// <summary>
    /// A missing or null listener is allowed and gives a button that does nothing; anything else
    /// must be a proxy for the click listener interface.
    /// </summary>
    private NativeObject? Listener(object?[] a, int i)
    {
        if (i >= a.Length || a[i] is null) return null;
        var l = NativeValue.Arg<NativeObject>(a, i, "button listener");
        if (InstanceOf(l).ClassName != AndroidNames.OnClickListener) throw new NativeBridgeException($"a button listener must implement {AndroidNames.OnClickListener}");
        return l;
    }

    /// <summary>
    /// A null signature passes, as the caller did not ask for a particular overload. Otherwise the
    /// text must match exactly: createWaveform with "([J[II)Landroid/os/VibrationEffect;" throws.
    /// </summary>
    private static void Expect(NativeSignature? given, string expected, string method)
    {
        if (given is { } g && g.Text != expected) throw new NativeBridgeException($"NoSuchMethodError: {method}{g.Text}");
    }

    // ---------------- bridge plumbing ----------------

    private ClassDef Define(string name)
    {
        var def = new ClassDef();
        _classes[name] = def;
        return def;
    }

    /// <summary>
    /// Setup runs before the instance is registered, so the new handle cannot be resolved from
    /// inside the callback.
    /// </summary>
    private NativeObject Make(string className, Action<Instance> setup)
    {
        var handle = MakeHandle(className);
        var inst = new Instance { ClassName = className };
        setup(inst);
        _objects[handle.Id] = inst;
        return handle;
    }

    /// <summary>
    /// The bridge is compared as well as the id, because each bridge numbers its handles from 1 and
    /// a foreign handle could otherwise match a local object.
    /// </summary>
    private Instance InstanceOf(NativeObject o) =>
        o.Bridge == this && _objects.TryGetValue(o.Id, out var i) ? i : throw new NativeBridgeException($"{o} is not an object of this device");

    private ClassDef ClassOf(string name) =>
        _classes.TryGetValue(name, out var c) ? c : throw new NativeBridgeException($"ClassNotFoundException: {name}");

    protected override NativeClass ResolveClass(string name)
    {
        // Called only for its exception on an unknown name; the class handle itself carries just
        // the name.
        ClassOf(name);
        return MakeClass(name);
    }

    protected override NativeObject Construct(string className, object?[] args) =>
        (ClassOf(className).Ctor ?? throw new NativeBridgeException($"{className} cannot be constructed on the simulated device"))(args);

    protected override object? ReadStatic(NativeClass cls, string field) =>
        ClassOf(cls.Name).Statics.TryGetValue(field, out var f) ? f() : throw new NativeBridgeException($"NoSuchFieldError: {cls.Name}.{field}");

    protected override object? InvokeStatic(NativeClass cls, string method, NativeSignature? signature, object?[] args) =>
        ClassOf(cls.Name).StaticMethods.TryGetValue(method, out var m) ? m(args, signature) : throw new NativeBridgeException($"NoSuchMethodError: {cls.Name}.{method}");

    protected override object? Read(NativeObject target, string field)
    {
        var o = InstanceOf(target);
        // A field that exists with a null value returns null, as amplitude does for a waveform;
        // only a missing field throws.
        return o.Fields.TryGetValue(field, out var v) ? v : throw new NativeBridgeException($"NoSuchFieldError: {o.ClassName}.{field}");
    }

    protected override object? Invoke(NativeObject target, string method, NativeSignature? signature, object?[] args)
    {
        var o = InstanceOf(target);
        // The proxy receives every method name unchecked, and the signature is not passed on.
        if (o.Proxy is { } proxy) return proxy(method, args);
        return o.Methods.TryGetValue(method, out var m) ? m(args, signature) : throw new NativeBridgeException($"NoSuchMethodError: {o.ClassName}.{method}");
    }

    /// <summary>
    /// Any interface name is accepted here without being defined as a class; Listener checks it
    /// when the proxy is used.
    /// </summary>
    protected override NativeObject MakeProxy(string interfaceName, Func<string, object?[], object?> invoke) =>
        Make(interfaceName, o => o.Proxy = invoke);

    /// <summary>
    /// The invariant culture keeps a density such as 2.5 written with a point on every machine.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"simulated Android {_options.DeviceWidth}x{_options.DeviceHeight} @{_options.DeviceDensity} SDK {_options.DeviceSdk}");
}
