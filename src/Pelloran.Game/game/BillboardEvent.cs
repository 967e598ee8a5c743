using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>Tells the billboards of the scene, once per frame, which camera they face.</summary>
public sealed class BillboardEvent : Behaviour
{
    // Each run's billboards listen to that run's camera only.
    private static readonly RunLocal<Action<Camera>?> s_onUpdateCamera = new("BillboardEvent.OnUpdateCamera");

    public static event Action<Camera>? OnUpdateCamera
    {
        add => s_onUpdateCamera.Value += value;
        remove => s_onUpdateCamera.Value -= value;
    }

    public Camera? PlayerCamera { get; private set; }

    protected override void Awake() => PlayerCamera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (PlayerCamera is not null) s_onUpdateCamera.Value?.Invoke(PlayerCamera);
    }
}
