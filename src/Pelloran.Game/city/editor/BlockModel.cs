using Pelloran.Core;
namespace Pelloran.City.Editor;

/// <summary>One block of an island editor model; a new one is no block at all.</summary>
public sealed class BlockModel
{
    public BlockType blockType = BlockType.None;
    public BlockLockType lockType = BlockLockType.None;
    public PlaceModel place = new();
    public string road = "0";
    public int cost;
    public List<PlaceModel> link = new();
}
