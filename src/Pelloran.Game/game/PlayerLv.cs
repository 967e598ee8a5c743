using System.Globalization;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Player;

/// <summary>The level counter; it changes only when told, after the level-up popup reached it.</summary>
public sealed class PlayerLv : Behaviour
{
    internal Text? _num;
    internal Image? _icon;

    public int Lv { get; private set; }

    public Image? Icon => _icon;

    protected override void Start() => UpdateUI();

    public void UpdateUI()
    {
        Lv = DataStore.PlayerData.Lv;
        if (_num is not null) _num.Value = string.Format(CultureInfo.InvariantCulture, "{0}", Lv);
    }
}
