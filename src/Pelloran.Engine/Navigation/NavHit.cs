using System.Numerics;

namespace Pelloran.Engine.Navigation;

/// <summary>The result of a walkable-point search.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance);
