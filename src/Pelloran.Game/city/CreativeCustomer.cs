using Pelloran.Engine;

namespace Pelloran.City;

/// <summary>Marks the demonstration's arriving customer.</summary>
public sealed class CreativeCustomer : Behaviour
{
}
