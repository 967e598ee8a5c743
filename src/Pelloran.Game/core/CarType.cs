namespace Pelloran.Core;

/// <summary>The vehicle models a character can be handed.</summary>
public enum CarType
{
    Car001 = 0,
    Car002 = 1,
    Car003 = 2,
    Car004 = 3,
    Car005 = 4,
    Car006 = 5,
    Car007 = 6,
    Car008 = 7,
    Car009 = 8,
    Car010 = 9,
    MortorCycle = 10,
}
