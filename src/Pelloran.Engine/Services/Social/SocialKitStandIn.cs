/*
 * Simulates the social kit: Init logs the call and posts a loop step that applies the configured
 * result, logs InitComplete and runs the callback. ActivateApp only logs.
 */
namespace Pelloran.Engine.Services.Social;

/// <summary>Desktop social kit: the configured init result arrives in the next frame.</summary>
public sealed class SocialKitStandIn : ISocialKit
{
    private const string Svc = "social";
    private readonly ServiceContext _ctx;
    private readonly SocialOptions _options;

    public SocialKitStandIn(ServiceContext ctx, SocialOptions options)
    {
        _ctx = ctx;
        _options = options;
        IsInitialized = options.PreInitialised;
    }

    public bool IsInitialized { get; private set; }

    public void Init(Action? onInitComplete = null)
    {
        _ctx.Log.Write(Svc, "init", null, ("result", _options.InitResult));
        _ctx.Loop.Post("social init", () =>
        {
            // Failure leaves the flag untouched, so a kit that started pre-initialised stays so;
            // the callback runs either way.
            if (_options.InitResult == SocialInitResult.Success) IsInitialized = true;
            _ctx.Event(Svc, "InitComplete", ("initialized", IsInitialized));
            onInitComplete?.Invoke();
        });
    }

    public void ActivateApp() => _ctx.Log.Write(Svc, "activateApp", null, ("initialized", IsInitialized));
}
