namespace Pelloran.Core;

/// <summary>Part counts of an inventory that the game never filled; nothing reads it.</summary>
public sealed class EnventoryData
{
    public int Screw;
    public int Battery;
    public int Plug;
    public int Wheel;
}
