/*
 * Holds the settings of the simulated services and fills them from text. Every source ends in Set:
 * Load applies the file first and the overrides after it, ApplyJson flattens nested objects to
 * dotted keys, and SetPair splits key=value text. Set looks the key up in a table of setters, each
 * of which parses the text and assigns the option only when it is valid. Since values are applied
 * in order, the last accepted one for a key wins. Warnings go to the log, or to a list until
 * ReleaseWarnings is called.
 */
using System.Globalization;
using System.Text.Json;

namespace Pelloran.Engine.Services.Hub;

/// <summary>
/// Configuration of the stand-ins: <c>&lt;data&gt;/services.json</c>, a <c>--services FILE</c>, <c>--service key=value</c>
/// pairs, or an object built in a test. A bad file or value gives one warning and keeps the default.
/// </summary>
public sealed class ServiceOptions
{
    public PublisherOptions Publisher { get; } = new();
    public AdsOptions Ads { get; } = new();
    public AnalyticsOptions Analytics { get; } = new();
    public SocialOptions Social { get; } = new();
    public PlatformKind Platform { get; set; } = PlatformKind.Desktop;
    public NativeOptions Native { get; } = new();
    public HapticsOptions Haptics { get; } = new();

    /// <summary>
    /// Returns false for text it does not accept. It may also throw a format, overflow or JSON
    /// exception, which Set treats as the same refusal.
    /// </summary>
    private delegate bool Setter(ServiceOptions o, string value);

    // Warnings met while the options are read before the log has anywhere to go; null logs at once.
    private List<string>? _heldWarnings;

    /// <summary>
    /// Keys match by exact case, so "Platform" is unknown while "platform" is found. A new option
    /// needs an entry here to be settable from a file or a pair, and it then shows up in KeyNames
    /// too.
    /// </summary>
    private static readonly Dictionary<string, Setter> Keys = new(StringComparer.Ordinal)
    {
        ["publisher.initDelay"] = (o, v) => Delay(v, d => o.Publisher.InitDelay = d),
        ["publisher.adServiceInitDelay"] = (o, v) => Delay(v, d => o.Publisher.AdServiceInitDelay = d),
        ["publisher.consentApplies"] = (o, v) => Bool(v, b => o.Publisher.ConsentApplies = b),
        ["publisher.consentAnswer"] = (o, v) => Choice<ConsentAnswer>(v, new() { ["interactive"] = ConsentAnswer.Interactive, ["granted"] = ConsentAnswer.Granted, ["denied"] = ConsentAnswer.Denied }, a => o.Publisher.ConsentAnswer = a),
        ["publisher.remoteConfig"] = (o, v) => RemoteObject(v, d => o.Publisher.RemoteConfig = d),
        ["publisher.minInterstitialInterval"] = (o, v) => NonNegative(v, d => o.Publisher.MinInterstitialInterval = d),
        ["publisher.echoLevelEvents"] = (o, v) => Bool(v, b => o.Publisher.EchoLevelEvents = b),
        ["ads.rewarded.ready"] = (o, v) => { if (!RewardedReadiness.TryParse(v, out var r)) return false; o.Ads.RewardedReady = r; return true; },
        ["ads.rewarded.outcome"] = (o, v) => { if (!RewardedOutcome.TryParse(v, out var r)) return false; o.Ads.RewardedOutcome = r; return true; },
        ["ads.rewarded.duration"] = (o, v) => NonNegative(v, d => o.Ads.RewardedDuration = d),
        ["ads.rewarded.unitId"] = (o, v) => Text(v, s => o.Ads.RewardedUnitId = s),
        ["ads.revenue.value"] = (o, v) => NonNegative(v, d => o.Ads.Revenue = d),
        ["ads.revenue.network"] = (o, v) => Text(v, s => o.Ads.RevenueNetwork = s),
        ["ads.revenue.placement"] = (o, v) => Text(v, s => o.Ads.RevenuePlacement = s),
        ["ads.pauseAppDuringVideo"] = (o, v) => Bool(v, b => o.Ads.PauseAppDuringVideo = b),
        ["analytics.dependencyStatus"] = (o, v) => Int(v, i => o.Analytics.DependencyStatus = i),
        ["analytics.delay"] = (o, v) => NonNegative(v, d => o.Analytics.Delay = d),
        ["analytics.workerThread"] = (o, v) => Bool(v, b => o.Analytics.WorkerThread = b),
        ["analytics.progression.attAnswer"] = (o, v) => Choice<TrackingAuthorization>(v, new() { ["authorized"] = TrackingAuthorization.Authorized, ["denied"] = TrackingAuthorization.Denied, ["restricted"] = TrackingAuthorization.Restricted, ["notDetermined"] = TrackingAuthorization.NotDetermined }, a => o.Analytics.AttAnswer = a),
        ["social.initResult"] = (o, v) => Choice<SocialInitResult>(v, new() { ["success"] = SocialInitResult.Success, ["failure"] = SocialInitResult.Failure }, r => o.Social.InitResult = r),
        ["social.preInitialised"] = (o, v) => Bool(v, b => o.Social.PreInitialised = b),
        ["platform"] = (o, v) => Choice<PlatformKind>(v, new() { ["desktop"] = PlatformKind.Desktop, ["android"] = PlatformKind.Android, ["ios"] = PlatformKind.Ios }, p => o.Platform = p),
        ["native.plugin"] = (o, v) => Choice<NativePlugin>(v, new() { ["stub"] = NativePlugin.Stub, ["android-sim"] = NativePlugin.AndroidSim }, p => o.Native.Plugin = p),
        ["native.openUrl"] = (o, v) => Bool(v, b => o.Native.OpenUrl = b),
        ["native.storeBase"] = (o, v) => Text(v, s => o.Native.StoreBase = s.TrimEnd('/')),
        ["native.device.width"] = (o, v) => Positive(v, i => o.Native.DeviceWidth = i),
        ["native.device.height"] = (o, v) => Positive(v, i => o.Native.DeviceHeight = i),
        ["native.device.density"] = (o, v) => PositiveDouble(v, d => o.Native.DeviceDensity = d),
        ["native.device.sdk"] = (o, v) => Positive(v, i => o.Native.DeviceSdk = i),
        ["native.device.language"] = (o, v) => Text(v, s => o.Native.DeviceLanguage = s),
        ["native.device.versionCode"] = (o, v) => Int(v, i => o.Native.DeviceVersionCode = i),
        ["haptics.supported"] = (o, v) => Bool(v, b => o.Haptics.Supported = b),
    };

    /// <summary>Every key the configuration understands, for help texts.</summary>
    public static IEnumerable<string> KeyNames => Keys.Keys;

    /// <summary>
    /// Sets one key from its text form. An unknown key or a bad value gives one warning and leaves the
    /// option as it was; the result says whether it was taken.
    /// </summary>
    public bool Set(string key, string value, string source = "--service")
    {
        // Only the key is trimmed here; the value reaches the setter as given, and each parser
        // decides about its blanks.
        key = key.Trim();
        const string remotePrefix = "publisher.remoteConfig.";
        // Remote keys are free-form, so they bypass the table. The length test sends the bare
        // prefix, with no name after it, on to the unknown-key warning.
        if (key.StartsWith(remotePrefix, StringComparison.Ordinal) && key.Length > remotePrefix.Length)
        {
            // Single entries merge into whatever object is already there, whereas setting
            // "publisher.remoteConfig" replaces the whole object. The order of the two therefore
            // matters.
            Publisher.RemoteConfig ??= new();
            // A whole number in range is stored as long and anything else as the text itself: "12"
            // becomes 12, but "1.5" and "true" stay strings.
            Publisher.RemoteConfig[key[remotePrefix.Length..]] = long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : value;
            return true;
        }
        if (!Keys.TryGetValue(key, out var setter))
        {
            Warn($"services: unknown key '{key}' (value '{value}') in {source}; ignored");
            return false;
        }
        // Must be taken before the setter runs, or there would be nothing earlier to go back to.
        var before = Snapshot(key);
        bool ok;
        try { ok = setter(this, value); }
        catch (Exception e) when (e is FormatException or OverflowException or JsonException) { ok = false; }
        if (ok) return true;
        // The option returns to what it held before this call, which may be a value from an
        // earlier source.
        before?.Invoke();
        Warn($"services: bad value '{value}' for '{key}' in {source}; the default is kept");
        return false;
    }

    // A setter that fails half way must leave nothing behind; only the remote object is built in steps.
    private Action? Snapshot(string key)
    {
        if (key != "publisher.remoteConfig") return null;
        // Keeping the reference is enough, because RemoteObject fills a new dictionary and does
        // not touch the old one.
        var old = Publisher.RemoteConfig;
        return () => Publisher.RemoteConfig = old;
    }

    /// <summary>Logs the warnings held since the options were read, once each; later warnings are logged at once.</summary>
    public void ReleaseWarnings()
    {
        // The field is cleared before logging, which switches Warn to immediate logging and makes
        // a second call do nothing.
        var held = _heldWarnings;
        _heldWarnings = null;
        foreach (var text in held ?? []) Log.Warning(text);
    }

    private void Warn(string text)
    {
        if (_heldWarnings is not null) _heldWarnings.Add(text);
        else Log.Warning(text);
    }

    /// <summary>Options from <c>key=value</c> pairs, for tests and tools.</summary>
    public static ServiceOptions FromPairs(params string[] pairs)
    {
        // No file is read and warnings are not held. A refused pair does not stop the ones after
        // it.
        var o = new ServiceOptions();
        foreach (var p in pairs) o.SetPair(p, "--service");
        return o;
    }

    /// <summary>Applies one <c>key=value</c> text.</summary>
    public bool SetPair(string pair, string source = "--service")
    {
        // Splits at the first equals sign, so "ads.rewarded.unitId=a=b" sets the value "a=b". An
        // index of -1 means there is no sign and 0 means the key is empty; both are refused.
        var eq = pair.IndexOf('=');
        if (eq <= 0)
        {
            Warn($"services: '{pair}' in {source} is not key=value; ignored");
            return false;
        }
        return Set(pair[..eq], pair[(eq + 1)..], source);
    }

    /// <summary>
    /// Reads the configuration of a run: <paramref name="file"/> when given, else <c>&lt;data&gt;/services.json</c>
    /// when it exists, then the <c>key=value</c> overrides in order.
    /// </summary>
    /// <param name="holdWarnings">Keeps the warnings until <see cref="ReleaseWarnings"/>, for options read before the log is open.</param>
    public static ServiceOptions Load(string? dataFolder, string? file = null, IEnumerable<string>? overrides = null, bool holdWarnings = false)
    {
        var o = new ServiceOptions { _heldWarnings = holdWarnings ? new() : null };
        var path = file ?? (dataFolder is null ? null : Path.Combine(dataFolder, ServiceDefaults.ConfigFileName));
        // A file named by the caller is applied even if it does not exist, so that its absence is
        // reported. A missing services.json in the data folder is normal and passes silently.
        if (path is not null && (file is not null || File.Exists(path))) o.ApplyFile(path);
        // Applied after the file so that an override beats the same key in it.
        foreach (var p in overrides ?? []) o.SetPair(p);
        return o;
    }

    /// <summary>Applies a JSON file of nested objects (or dotted keys); an unreadable file gives one warning and changes nothing.</summary>
    public void ApplyFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Warn($"services: cannot read {path}: {e.Message}; defaults are used");
            return;
        }
        ApplyJson(text, path);
    }

    /// <summary>Applies JSON text; bad JSON gives one warning and changes nothing.</summary>
    public void ApplyJson(string json, string source = "services.json")
    {
        // Pairs are gathered as plain strings before any is set. A syntax error late in the text
        // thus leaves the options untouched, and the strings outlive the disposed document.
        var pairs = new List<(string Key, string Value)>();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            Flatten(doc.RootElement, "", pairs);
        }
        catch (JsonException e)
        {
            Warn($"services: {source} is not valid JSON ({e.Message}); defaults are used");
            return;
        }
        // From here each pair stands alone: a bad value or unknown key costs one warning and the
        // rest still apply.
        foreach (var (k, v) in pairs) Set(k, v, source);
    }

    /// <summary>
    /// Walks the tree depth first, joining names with points: {"ads":{"rewarded":{"duration":3}}}
    /// yields "ads.rewarded.duration" with "3". An empty object yields nothing, and a repeated name
    /// is listed each time, so its last valid value wins.
    /// </summary>
    private static void Flatten(JsonElement e, string prefix, List<(string, string)> into)
    {
        foreach (var p in e.EnumerateObject())
        {
            var key = prefix.Length == 0 ? p.Name : prefix + "." + p.Name;
            var v = p.Value;
            // The remote object stays in one piece as raw JSON, since its inner names are not in
            // the key table and RemoteObject parses it whole.
            if (v.ValueKind == JsonValueKind.Object && key != "publisher.remoteConfig") Flatten(v, key, into);
            else into.Add((key, v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText()));
        }
    }

    // ---- value parsers ----

    private static bool Bool(string v, Action<bool> set)
    {
        // Accepts lower case only; "True" and "1" are refused.
        switch (v.Trim())
        {
            case "true": set(true); return true;
            case "false": set(false); return true;
            default: return false;
        }
    }

    private static bool Int(string v, Action<int> set)
    {
        // Signs are allowed, so "-1" passes; "3.0" and numbers beyond the int range are refused
        // rather than thrown on.
        if (!int.TryParse(v.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return false;
        set(i);
        return true;
    }

    private static bool Positive(string v, Action<int> set)
    {
        // Zero is refused along with negative numbers.
        if (!int.TryParse(v.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) || i <= 0) return false;
        set(i);
        return true;
    }

    private static bool NonNegative(string v, Action<double> set)
    {
        // The finite test is needed for NaN, which parses as a number and is not below zero, and
        // for infinity. Zero is accepted.
        if (!double.TryParse(v.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || d < 0 || !double.IsFinite(d)) return false;
        set(d);
        return true;
    }

    private static bool PositiveDouble(string v, Action<double> set)
    {
        // Like NonNegative, except that zero is refused as well.
        if (!double.TryParse(v.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || d <= 0 || !double.IsFinite(d)) return false;
        set(d);
        return true;
    }

    private static bool Delay(string v, Action<double?> set)
    {
        // The word "never" is stored as null, which keeps it distinct from a delay of 0.
        if (v.Trim() == "never") { set(null); return true; }
        return NonNegative(v, d => set(d));
    }

    private static bool Text(string v, Action<string> set)
    {
        // Blank text is refused, but accepted text is stored untrimmed.
        if (string.IsNullOrWhiteSpace(v)) return false;
        set(v);
        return true;
    }

    private static bool Choice<T>(string v, Dictionary<string, T> names, Action<T> set)
    {
        // Names come from an explicit map, not from the enum, so spellings such as "android-sim"
        // work, while other casing or a numeric enum value is refused.
        if (!names.TryGetValue(v.Trim(), out var value)) return false;
        set(value);
        return true;
    }

    private static bool RemoteObject(string v, Action<Dictionary<string, object?>?> set)
    {
        // Malformed text throws a JsonException here, which Set catches and reports as a bad
        // value.
        using var doc = JsonDocument.Parse(v);
        var root = doc.RootElement;
        // A JSON null is a valid value that removes the remote configuration; an array or a single
        // number is refused on the next line.
        if (root.ValueKind == JsonValueKind.Null) { set(null); return true; }
        if (root.ValueKind != JsonValueKind.Object) return false;
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            // Without the cast to object, both branches of the number case would become double and
            // 2 would be stored as 2.0 instead of the long 2. Nested objects and arrays are kept
            // as their raw JSON text, and a repeated name keeps its last value.
            d[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString(),
                JsonValueKind.Number => p.Value.TryGetInt64(out var l) ? (object)l : p.Value.GetDouble(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Null => null,
                _ => p.Value.GetRawText(),
            };
        }
        set(d);
        return true;
    }
}
