/*
 * Steps a counter once a second to choose both the block and its colour, starting over when the
 * texture is full.
 */
using Pelloran.Engine;

namespace Pelloran.Content.Showcase;

/// <summary>Paints a 32×32 block into a texture once a second, walking the blocks from the bottom-left.</summary>
public sealed class Painter : Behaviour
{
    public const int Block = 32;
    private static readonly Color[] Palette =
    {
        Color.Hex("#E74C3C"), Color.Hex("#3498DB"), Color.Hex("#2ECC71"), Color.Hex("#F1C40F"), Color.Hex("#9B59B6"),
    };

    public Texture2D? Texture;
    private double _next;
    private int _count;

    protected override void Update()
    {
        if (Texture is null || Time.Elapsed < _next) return;
        _next = Time.Elapsed + 1;
        var perRow = Texture.Width / Block;
        var cells = perRow * (Texture.Height / Block);
        // In a 128 by 128 texture there are 4 × 4 = 16 cells, so count 5 paints at (32, 32). Both
        // sides must be at least 32, or cells is 0 and this throws.
        var cell = _count % cells;
        Texture.Fill(cell % perRow * Block, cell / perRow * Block, Block, Block, Palette[_count % Palette.Length]);
        Texture.Apply();
        _count++;
    }
}
