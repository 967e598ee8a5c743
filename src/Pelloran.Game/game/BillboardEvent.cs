using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>Tells the billboards of the scene, once per frame, which camera they face.</summary>
public sealed class BillboardEvent : Behaviour
{
    public static event Action<Camera>? OnUpdateCamera;

    public Camera? PlayerCamera { get; private set; }

    /// <summary>Forgets every listener; run when the app loads.</summary>
    [OnAppLoad(AppLoadPhase.Reset)]
    public static void ClearListeners() => OnUpdateCamera = null;

    protected override void Awake() => PlayerCamera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (PlayerCamera is not null) OnUpdateCamera?.Invoke(PlayerCamera);
    }
}
