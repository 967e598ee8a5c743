using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>Faces the same way as the camera, so labels and icons read straight on.</summary>
public sealed class CameraFacingBillboard : Behaviour
{
    protected override void OnEnable() => BillboardEvent.OnUpdateCamera += Face;

    protected override void OnDisable() => BillboardEvent.OnUpdateCamera -= Face;

    private void Face(Camera camera)
    {
        var rot = camera.Transform.Rotation;
        Transform.LookAt(Transform.Position + Vector3.Transform(Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitY, rot));
    }
}
