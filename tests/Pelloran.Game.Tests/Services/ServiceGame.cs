using Ostrelle.TambrelKitIntegration;
using Pelloran.Content;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Game.Tests.Core;

namespace Pelloran.Game.Tests.Services;

/// <summary>
/// A game app with the service stand-ins, the kit's settings assets and the kit started, as the boot does
/// it; the options start both publisher inits at once so tests begin with the services up.
/// </summary>
public sealed class ServiceGame : IDisposable
{
    public ServiceGame(Action<ServiceOptions>? configure = null, bool registerSettings = true, bool startKit = true, bool waitForKit = true,
        double? frameDelta = null)
    {
        Game = new GameTestHost(frameDelta: frameDelta, services: o =>
        {
            o.Publisher.InitDelay = 0;
            o.Publisher.AdServiceInitDelay = 0;
            o.Analytics.Delay = 0;
            configure?.Invoke(o);
        });
        if (registerSettings) KitSettingsContent.Register();
        // The test host runs the load hooks before the stand-ins exist, so the kit's hook is run here.
        if (startKit) SdkInitializer.Initialize();
        if (startKit && waitForKit) StepUntil(() => FirebaseAnalytics.Initialized && GameAnalytics.Initialized);
    }

    public GameTestHost Game { get; }
    public ServiceHub Hub => Game.Services;
    public ServiceLog ServiceLog => Hub.Log;

    public IReadOnlyList<ServiceRecord> Records(string svc, string? op = null) => ServiceLog.Of(svc, op);

    /// <summary>Records written from now on.</summary>
    public int Mark() => ServiceLog.Records.Count;

    public IReadOnlyList<ServiceRecord> Since(int mark, string? svc = null, string? op = null) =>
        ServiceLog.Records.Skip(mark).Where(r => (svc is null || r.Svc == svc) && (op is null || r.Op == op)).ToList();

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Runs frames until the condition holds; the host lets worker-thread answers in before each frame.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Game.Step();
        Assert.True(condition(), "the condition did not come true");
    }

    /// <summary>The typed parameters of a logged analytics event as "name:kind:value" texts ("level:s:007", "time:i:95"), in order.</summary>
    public static string[] Params(ServiceRecord r) =>
        ((object?[])r.Param("parameters")!).Cast<KeyValuePair<string, object?>[]>()
            .Select(p => $"{p[0].Value}:{p[1].Key}:{Convert.ToString(p[1].Value, System.Globalization.CultureInfo.InvariantCulture)}")
            .ToArray();

    /// <summary>The analytics events logged since <paramref name="mark"/>, each as its name and typed parameters.</summary>
    public List<(string Name, string[] Params)> Events(int mark = 0) =>
        Since(mark, "analytics", "logEvent").Select(r => (r.Name!, Params(r))).ToList();

    /// <summary>A field of a record as the save file on disk holds it, or null when absent.</summary>
    public System.Text.Json.JsonElement? Saved(string record, string field)
    {
        if (!File.Exists(Game.SavePath)) return null;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Game.SavePath));
        foreach (var top in doc.RootElement.EnumerateObject())
        {
            var holder = top.Name == record ? top.Value : top.Value.ValueKind == System.Text.Json.JsonValueKind.Object && top.Value.TryGetProperty(record, out var r) ? r : default;
            if (holder.ValueKind == System.Text.Json.JsonValueKind.String) holder = System.Text.Json.JsonDocument.Parse(holder.GetString()!).RootElement;
            if (holder.ValueKind == System.Text.Json.JsonValueKind.Object && holder.TryGetProperty(field, out var v)) return v.Clone();
        }
        return null;
    }

    /// <summary>Ends this app and boots the next one on the same folder, with the kit started again.</summary>
    public void Restart()
    {
        Game.Restart();
        KitSettingsContent.Register();
        SdkInitializer.Initialize();
        StepUntil(() => FirebaseAnalytics.Initialized && GameAnalytics.Initialized);
    }

    /// <summary>The result of a task that must have completed already.</summary>
    public static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, "the task has not completed");
        return task.Result;
    }

    public IEnumerable<string> Infos => Game.Infos;
    public IEnumerable<string> Warnings => Game.Warnings;
    public IEnumerable<string> Errors => Game.Errors;

    public void Dispose() => Game.Dispose();
}
