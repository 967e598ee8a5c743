using System.Numerics;

namespace Pelloran.Engine.Navigation;

/// <summary>Carves the cells under its box or upright cylinder out of the grid while enabled on an active object.</summary>
public sealed class NavObstacle : NavVolume
{
    NavObstacleShape _shape = NavObstacleShape.Box;
    float _radius = 0.5f;
    float _height = 2f;

    public NavObstacleShape Shape
    {
        get => _shape;
        set { _shape = value; ConfigVersion++; PoseMoved(); }
    }

    /// <summary>Cylinder radius in local space.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; ConfigVersion++; PoseMoved(); }
    }

    /// <summary>Cylinder height in local space.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; ConfigVersion++; PoseMoved(); }
    }

    internal override bool IsSurface => false;

    internal override NavBox CurrentBox(in Matrix4x4 localToWorld) => _shape == NavObstacleShape.Cylinder
        ? new NavBox(localToWorld, Center, new Vector3(2f * _radius, _height, 2f * _radius), NavObstacleShape.Cylinder)
        : new NavBox(localToWorld, Center, Size);
}
