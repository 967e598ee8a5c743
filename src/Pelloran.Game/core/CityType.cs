namespace Pelloran.Core;

/// <summary>The city of a block or saved record; its name is the first part of block ids.</summary>
public enum CityType
{
    Creative = -1,
    City001 = 0,
    City002 = 1,
    City003 = 2,
}
