/*
 * Turns an island layout into a city object with islands and their blocks as children. Each row
 * becomes a block from BlockTemplate, which then receives its type and links. The built table
 * spans all islands, so a cell repeated on another island is caught too. The city is set up and
 * validated last, once every island has its final blocks.
 */
using Pelloran.City;
using Pelloran.Engine;

namespace Pelloran.Content.City;

/// <summary>Builds a city's islands and blocks from its layout under the world map object.</summary>
public static class CityBuilder
{
    public static Pelloran.City.City Build(Transform mapRoot, IslandLayout layout)
    {
        var cityGo = new GameObject(layout.City.ToString(), mapRoot);
        var city = cityGo.AddComponent<Pelloran.City.City>();
        var islands = new Island?[layout.Islands.Count];
        var built = new Dictionary<(int, int), Block>();
        for (var i = 0; i < layout.Islands.Count; i++)
        {
            var islandGo = new GameObject($"Island{i}", cityGo.Transform);
            var island = islandGo.AddComponent<Island>();
            var blocks = new List<Block>();
            foreach (var row in layout.Islands[i].Blocks)
            {
                var key = (row.BlockPlace.X, row.BlockPlace.Y);
                if (built.TryGetValue(key, out var earlier))
                {
                    // One block per cell: the later row wins, as the map's own table would have it.
                    Log.Error($"{layout.City} island {i}: two rows at {row.BlockPlace}; the later one is used");
                    // The earlier block may be in this island's unfinished list or in an island
                    // already stored, so both are cleaned before it is destroyed; otherwise one
                    // would keep a destroyed block. Slots of islands not stored yet are null and
                    // skipped.
                    blocks.Remove(earlier);
                    foreach (var other in islands) other?.SetBlocks(other.Blocks.Where(b => b != earlier).ToArray());
                    EngineObject.Destroy(earlier.GameObject);
                }
                var block = BlockTemplate.Build(islandGo.Transform, row.BlockPlace.X, row.BlockPlace.Y);
                block.SetBlockType(layout.City, i, row);
                block.SetLinkBlocks(row.Link.Select(l => new Block.LockLink(l.X, l.Y)));
                if (row.ConnectLink is { } cl && row.LockType == BlockLockType.ConnectLock) block.SetConnectLink(cl.X, cl.Y);
                built[key] = block;
                blocks.Add(block);
            }
            island.SetBlocks(blocks.ToArray());
            islands[i] = island;
        }
        city.Setup(layout.City, layout.Islands.Cast<IslandSettings?>().ToArray(), islands);
        // A mismatch is only logged; the caller still gets the city.
        if (!city.Validate()) Log.Error($"{layout.City}: layouts and islands do not match");
        return city;
    }
}
