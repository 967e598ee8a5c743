using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.App;

public sealed partial class AppDebugOptions
{
    public sealed partial class DebugOptions
    {
        [DebugOption(IslandUnlock, 10)] public CityType CityType { get; set; } = CityType.City001;

        // Islands count from 0; the default names the second island of the map.
        [DebugOption(IslandUnlock, 11)] public int IslandNumber { get; set; } = 1;

        /// <summary>Opens every lock of the chosen island unpaid and saves the player.</summary>
        /// <remarks>
        /// The map is found by its tag, not through the accessor: pressed before the game scene (in the boot
        /// scene), a first accessor lookup would remember "none" for the rest of the run.
        /// </remarks>
        [DebugOption(IslandUnlock, 12)]
        public void Unlock()
        {
            var map = GameObject.FindWithTag(WorldMapAccessor.TAG)?.GetComponent<WorldMap>();
            var blocks = map?.FindIslandBlocks(CityType, IslandNumber);
            if (blocks is not { Length: > 0 })
            {
                Log.Warning(map is null
                    ? $"debug: Unlock found no world map in this scene; nothing unlocked"
                    : $"debug: Unlock found no blocks on island {IslandNumber} of {CityType}; nothing unlocked");
                return;
            }
            Block.UnlockAll(blocks);
        }
    }
}
