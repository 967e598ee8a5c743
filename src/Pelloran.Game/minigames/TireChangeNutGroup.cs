using Pelloran.Engine;

namespace Pelloran.Minigames;

/// <summary>The four nuts of a new wheel; nuts are found by physics, so nothing reads these.</summary>
public sealed class TireChangeNutGroup : Behaviour
{
    internal TireChangeNutTarget? _nut01;
    internal TireChangeNutTarget? _nut02;
    internal TireChangeNutTarget? _nut03;
    internal TireChangeNutTarget? _nut04;

    /// <summary>The nuts that are set, in order.</summary>
    public IReadOnlyList<TireChangeNutTarget> Nuts
    {
        get
        {
            var nuts = new List<TireChangeNutTarget>(4);
            foreach (var n in new[] { _nut01, _nut02, _nut03, _nut04 })
                if (n is not null) nuts.Add(n);
            return nuts;
        }
    }
}
