using Pelloran.City;
using Pelloran.Engine;

namespace Pelloran.Upgrades;

/// <summary>An island's storage station; for now only its id and link, so the world map files it.</summary>
public sealed class UpgradeAreaController : Behaviour
{
    private string _id = "";
    private BlockLinker? _blockLinker;
    private Block? _linkBlock;

    public void Setup(string id, BlockLinker linker)
    {
        _id = id;
        _blockLinker = linker;
    }

    public string ID => _id;

    public BlockLinker? BlockLinker => _blockLinker;

    public Block? LinkBlock => _linkBlock ??= _blockLinker?.GetBlock();
}
