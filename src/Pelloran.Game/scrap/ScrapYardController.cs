using Pelloran.City;
using Pelloran.Engine;

namespace Pelloran.Scrap;

/// <summary>A block-linked scrap yard; for now only its link, so the world map files it.</summary>
public sealed partial class ScrapYardController : Behaviour
{
    private BlockLinker? _blockLinker;

    public void Setup(BlockLinker linker) => _blockLinker = linker;

    public BlockLinker? BlockLinker => _blockLinker;

    public Block? LinkBlock => _blockLinker?.GetBlock();
}
