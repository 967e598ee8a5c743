using System.Numerics;

namespace Pelloran.Engine;

/// <summary>The result of a walkable-point search.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance);
