using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>Faces the same way as the camera, so labels and icons read straight on.</summary>
public sealed class CameraFacingBillboard : Behaviour
{
    protected override void OnEnable() => BillboardEvent.OnUpdateCamera += Face;

    protected override void OnDisable() => BillboardEvent.OnUpdateCamera -= Face;

    private Quaternion _facedCamera, _facedRotation;
    private Vector3 _facedPosition;
    private bool _faced;

    private void Face(Camera camera)
    {
        var rot = camera.Transform.Rotation;
        // The camera seldom turns: while it, this label's place and the turn it was given last stay the same,
        // turning it again would set the very same rotation.
        var position = Transform.Position;
        if (_faced && rot == _facedCamera && position == _facedPosition && Transform.Rotation == _facedRotation) return;
        Transform.LookAt(position + Vector3.Transform(Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitY, rot));
        _facedCamera = rot;
        _facedPosition = position;
        _facedRotation = Transform.Rotation;
        _faced = true;
    }
}
