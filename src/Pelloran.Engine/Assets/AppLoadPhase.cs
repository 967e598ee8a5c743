namespace Pelloran.Engine.Assets;

/// <summary>When a load hook runs at boot: resets of static state first, then the hooks that need them done.</summary>
public enum AppLoadPhase
{
    /// <summary>Static state goes back to its defaults.</summary>
    Reset,
    /// <summary>After every reset, just before the first scene is built.</summary>
    BeforeFirstScene,
}

/// <summary>Marks a static, parameterless method the boot calls in the given phase, every time the app loads (tests too).</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class OnAppLoadAttribute : Attribute
{
    public OnAppLoadAttribute(AppLoadPhase phase = AppLoadPhase.BeforeFirstScene) { Phase = phase; }

    public AppLoadPhase Phase { get; }
}
