using Pelloran.Core;
namespace Pelloran.City;

/// <summary>The layout of one island: its span and one row per block.</summary>
public sealed class IslandSettings
{
    private IslandData _islandData = new();

    public int Width => _islandData.Width;
    public int Height => _islandData.Height;
    public BlockData[] Blocks => _islandData.Blocks ?? Array.Empty<BlockData>();

    /// <summary>The layout data as held, Blocks left null when it had none.</summary>
    public IslandData Data => _islandData;

    public static IslandSettings Create(IslandData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new IslandSettings { _islandData = data };
    }

    public sealed class IslandData
    {
        public int Width;
        public int Height;
        public BlockData[]? Blocks;
    }

    /// <summary>One layout row.</summary>
    public sealed class BlockData
    {
        public BlockType BlockType = BlockType.Block;
        public BlockLockType LockType = BlockLockType.None;
        public PlaceData BlockPlace = new();
        /// <summary>The road piece as one glyph of <see cref="RoadModelSetter.RuledLines"/>.</summary>
        public string RoadType = "0";
        public int Cost;
        public List<PlaceData> Link = new();
        public int LimitLv;
        /// <summary>The block whose unlock opens a connect lock; layout rows have no other way to say it.</summary>
        public PlaceData? ConnectLink;
    }

    public sealed class PlaceData
    {
        public int X;
        public int Y;

        public PlaceData() { }

        public PlaceData(int x, int y)
        {
            X = x;
            Y = y;
        }

        public override string ToString() => $"({X},{Y})";
    }
}
