namespace Pelloran.City.Editor;

/// <summary>An island as the layout tool edits it; converts to layout rows.</summary>
public sealed class IslandModel
{
    public string name = "";
    public int width;
    public int height;
    public BlockModel[]? blocks;

    /// <summary>The model as layout data. The editor model has no level limit, so every row's is 0.</summary>
    public IslandSettings.IslandData ToIslandData()
    {
        var data = new IslandSettings.IslandData { Width = width, Height = height };
        if (blocks is null) return data;
        data.Blocks = new IslandSettings.BlockData[blocks.Length];
        for (var i = 0; i < blocks.Length; i++)
        {
            var b = blocks[i];
            var row = new IslandSettings.BlockData
            {
                BlockType = b.blockType,
                LockType = b.lockType,
                BlockPlace = new IslandSettings.PlaceData(b.place.X, b.place.Y),
                RoadType = b.road,
                Cost = b.cost,
            };
            foreach (var l in b.link) row.Link.Add(new IslandSettings.PlaceData(l.X, l.Y));
            data.Blocks[i] = row;
        }
        return data;
    }
}
