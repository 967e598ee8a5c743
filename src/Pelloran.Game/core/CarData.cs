namespace Pelloran.Core;

/// <summary>Names the vehicle model handed to a character; never saved.</summary>
public sealed class CarData
{
    public CarType CarType;
}
