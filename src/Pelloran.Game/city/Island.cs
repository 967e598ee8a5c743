/*
 * Keeps the caller's block array itself, uncopied, and scans it for a grid position.
 */
using Pelloran.Engine;

namespace Pelloran.City;

/// <summary>The scene object of one island: its blocks.</summary>
public sealed class Island : Behaviour
{
    private Block[] _blocks = Array.Empty<Block>();

    public Block[] Blocks => _blocks;

    public void SetBlocks(Block[] blocks) => _blocks = blocks ?? Array.Empty<Block>();

    public Block? FindBlock(int x, int y)
    {
        // Null entries are skipped; if two blocks share a position, the earlier wins.
        foreach (var b in _blocks)
            if (b is not null && b.X == x && b.Y == y) return b;
        return null;
    }
}
