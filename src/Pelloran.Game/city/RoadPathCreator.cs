using Pelloran.Engine;

namespace Pelloran.City;

/// <summary>
/// Customer-car routes over the roads of open blocks: the start block, then the longer of two greedy walks
/// that step to y − 1 first and sideways (right or left) only when they cannot.
/// </summary>
public sealed class RoadPathCreator : Behaviour
{
    /// <summary>The route from (startX, startY): at most <paramref name="length"/> + 1 blocks, empty when no block stands there.</summary>
    public static List<Block> GetPath(int startX, int startY, int length)
    {
        var path = new List<Block>();
        // Callers walk the route from its first block, so a missing start gives no route rather than a null in it.
        if (Accessor()?.GetBlock(startX, startY) is not { } start)
        {
            Log.Warning($"road path: no block at ({startX},{startY}); the route is empty");
            return path;
        }
        path.Add(start);
        var right = GetRightPath(startX, startY, new List<Block>(), length);
        var left = GetLeftPath(startX, startY, new List<Block>(), length);
        path.AddRange(right.Count > left.Count ? right : left);
        return path;
    }

    /// <summary>The walk that turns to x + 1; appends to <paramref name="path"/> and returns it.</summary>
    public static List<Block> GetRightPath(int x, int y, List<Block> path, int length) => Walk(x, y, path, length, 1);

    /// <summary>The walk that turns to x − 1; appends to <paramref name="path"/> and returns it.</summary>
    public static List<Block> GetLeftPath(int x, int y, List<Block> path, int length) => Walk(x, y, path, length, -1);

    private static List<Block> Walk(int x, int y, List<Block> path, int length, int side)
    {
        var accessor = Accessor();
        while (path.Count < length)
        {
            if (Usable(accessor, x, y - 1) is { } down) { path.Add(down); y--; }
            else if (Usable(accessor, x + side, y) is { } aside) { path.Add(aside); x += side; }
            else break;
        }
        return path;
    }

    private static Block? Usable(WorldMapAccessor? accessor, int x, int y) =>
        accessor?.GetBlock(x, y) is { LockType: BlockLockType.Unlock, RoadType: not RoadType.None } b ? b : null;

    private static WorldMapAccessor? Accessor() => WorldMapAccessor.Instance;
}
