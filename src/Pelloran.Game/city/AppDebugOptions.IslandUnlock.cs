using Pelloran.City;
using Pelloran.Engine.Services;

namespace Pelloran.Core;

public sealed partial class AppDebugOptions
{
    public sealed partial class DebugOptions
    {
        [DebugOption(IslandUnlock, 10)] public CityType CityType { get; set; } = CityType.City001;

        // Islands count from 0; the default names the second island of the map.
        [DebugOption(IslandUnlock, 11)] public int IslandNumber { get; set; } = 1;

        /// <summary>Opens every lock of the chosen island unpaid and saves the player.</summary>
        [DebugOption(IslandUnlock, 12)]
        public void Unlock() => Block.UnlockAll(WorldMapAccessor.Instance?.GetBlocks(CityType, IslandNumber));
    }
}
