using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>Moves the player's camera rig with the player's horizontal movement, frame by frame.</summary>
public sealed class PlayerVcam : Behaviour
{
    internal CharacterNavigator? _player;
    internal Vector3 _offset;

    public Vector3? PlayerPos { get; private set; }

    protected override void LateUpdate()
    {
        if (_player is null || !_player.IsAlive()) return;
        var p = _player.Transform.Position;
        var d = PlayerPos is { } last ? p - last : Vector3.Zero;
        // The first frame stores the position itself, so the rig starts where the content placed it.
        PlayerPos = p;
        Transform.LocalPosition += new Vector3(d.X, 0, d.Z);
    }
}
