using Pelloran.Engine;

namespace Pelloran.Minigames;

/// <summary>The four nuts of a new wheel; nuts are found by physics, so nothing reads these.</summary>
public sealed class TireChangeNutGroup : Behaviour
{
    internal TireChangeNutTarget? _nut01;
    internal TireChangeNutTarget? _nut02;
    internal TireChangeNutTarget? _nut03;
    internal TireChangeNutTarget? _nut04;

    public IEnumerable<TireChangeNutTarget> Nuts
    {
        get
        {
            if (_nut01 is not null) yield return _nut01;
            if (_nut02 is not null) yield return _nut02;
            if (_nut03 is not null) yield return _nut03;
            if (_nut04 is not null) yield return _nut04;
        }
    }
}
