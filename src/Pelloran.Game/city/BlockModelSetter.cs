using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.City;

/// <summary>Shows the block's piece model: one object per <see cref="BlockType"/> value, in two sets switched together.</summary>
public sealed class BlockModelSetter : Behaviour
{
    private GameObject?[] _models = Array.Empty<GameObject?>();
    private GameObject?[] _copyModels = Array.Empty<GameObject?>();

    /// <summary>Authoring: the piece objects by <see cref="BlockType"/> value and their copies under the release model.</summary>
    public void Setup(GameObject?[] models, GameObject?[] copyModels)
    {
        _models = models ?? throw new ArgumentNullException(nameof(models));
        _copyModels = copyModels ?? throw new ArgumentNullException(nameof(copyModels));
    }

    public IReadOnlyList<GameObject?> Models => _models;
    public IReadOnlyList<GameObject?> CopyModels => _copyModels;

    /// <summary>Shows the piece of a kind; <see cref="BlockType.None"/> hides them all.</summary>
    public void SetBlockModel(BlockType blockType) => SetBlockModel((int)blockType);

    public void SetBlockModel(int index)
    {
        foreach (var m in _models) m?.SetActive(false);
        foreach (var m in _copyModels) m?.SetActive(false);
        if (index < 0) return;
        if (index < _models.Length) _models[index]?.SetActive(true);
        if (index < _copyModels.Length) _copyModels[index]?.SetActive(true);
    }

    /// <summary>Turns the shown bridge across the grid for a horizontal road, along it otherwise.</summary>
    public void SetBridgeRotate(RoadType roadType)
    {
        var index = -1;
        for (var i = 0; i < _models.Length; i++)
            if (_models[i] is { ActiveSelf: true }) { index = i; break; }
        if (index < 0) return;
        var rotation = roadType == RoadType.Horizontal ? Rotations.Euler(0, 90, 0) : System.Numerics.Quaternion.Identity;
        _models[index]!.Transform.LocalRotation = rotation;
        if (index < _copyModels.Length && _copyModels[index] is { } copy) copy.Transform.LocalRotation = rotation;
    }
}
