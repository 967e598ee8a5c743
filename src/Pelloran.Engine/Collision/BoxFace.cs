namespace Pelloran.Engine.Collision;

/// <summary>
/// The six faces of a box in its local axes. Each face's UV runs 0..1 with u to the right and v up
/// as seen from outside the face; the top face has +z up, the bottom face has -z up.
/// </summary>
public enum BoxFace
{
    PositiveX,
    NegativeX,
    PositiveY,
    NegativeY,
    PositiveZ,
    NegativeZ,
}
