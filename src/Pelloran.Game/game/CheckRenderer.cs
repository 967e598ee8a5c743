using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>Whether the main camera drew the character lately: false 1-2 wall-clock seconds after the last sight.</summary>
public sealed class CheckRenderer : Behaviour, IWillRender
{
    public const string MAIN_CAMERA = "MainCamera";

    public long LastRenderTime { get; private set; }
    public bool IsRendered { get; private set; }

    // The engine calls this only for the main camera, whose object carries the "MainCamera" tag.
    public void OnWillRenderObject()
    {
        if (Camera.Main is not { } cam || cam.GameObject.Tag != MAIN_CAMERA) return;
        LastRenderTime = UnixTime.GetCurrent();
        IsRendered = true;
    }

    protected override void Update()
    {
        if (LastRenderTime <= 0 || UnixTime.GetCurrent() - LastRenderTime >= 2) IsRendered = false;
    }
}
