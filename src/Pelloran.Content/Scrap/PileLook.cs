using System.Numerics;
using Pelloran.Engine;
using ScrapPile = Pelloran.Scrap.Scrap;

namespace Pelloran.Content.Scrap;

/// <summary>
/// Sizes a pile's heap by the scrap it holds, so small, medium and large piles differ at a glance: the heap's
/// volume follows the scrap, a medium pile at the size it was built.
/// </summary>
public sealed class PileLook : Behaviour
{
    /// <summary>The scrap a heap of the built size holds (the medium pile's).</summary>
    public const int ReferenceDrop = 32;
    public const float MinScale = 0.7f, MaxScale = 1.3f;

    internal ScrapPile? _pile;
    private int _sizedFor = -1;

    /// <summary>The heap's scale for a pile holding <paramref name="totalDrop"/> scrap.</summary>
    public static float ScaleFor(int totalDrop) =>
        totalDrop <= 0 ? 1f : Math.Clamp(MathF.Cbrt((float)totalDrop / ReferenceDrop), MinScale, MaxScale);

    protected override void LateUpdate()
    {
        if (_pile?.Root is not { } root || _pile.TotalDrop == _sizedFor) return;
        _sizedFor = _pile.TotalDrop;
        root.Transform.LocalScale = new Vector3(ScaleFor(_sizedFor));
    }
}
