using Pelloran.Player;
namespace Pelloran.Scrap;

/// <summary>The pooled state of a golden item pickup, with its look.</summary>
public sealed class DropCoinItemAliveness : DropItemAliveness
{
    internal GoldenItemType _kind;

    public GoldenItemType Kind => _kind;
}
