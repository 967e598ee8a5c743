/*
 * Holds the texts of a shown alert together with the handles needed to call its button listeners
 * back later.
 */
namespace Pelloran.Engine.Services.Native;

/// <summary>An alert dialog the simulated device showed.</summary>
public sealed record FakeAlertDialog(string? Title, string? Message, string? PositiveText, string? NegativeText)
{
    internal NativeObject? Handle { get; init; }
    internal NativeObject? PositiveListener { get; init; }
    internal NativeObject? NegativeListener { get; init; }
}
