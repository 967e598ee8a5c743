namespace Pelloran.Core;

/// <summary>Piece kind of a block; the value indexes the block's piece models.</summary>
public enum BlockType
{
    None = -1,
    Block = 0,
    Bridge = 1,
    FerryBridge = 2,
}
