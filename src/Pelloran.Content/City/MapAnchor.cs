namespace Pelloran.Content.City;

/// <summary>What stands on a cell: an area kind, its cell and its id where it has one.</summary>
public sealed record MapAnchor(AnchorKind Kind, int X, int Y, string? Id = null, int? LinkX = null, int? LinkY = null);
