using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Player;

/// <summary>The scrap counter: polls the player record each frame and rewrites its label only on a change.</summary>
public sealed class PlayerScrew : Behaviour
{
    internal Text? _num;

    public int Scrap { get; private set; }

    protected override void Start() => Show(DataStore.PlayerData.Scrap);

    protected override void Update()
    {
        var scrap = DataStore.PlayerData.Scrap;
        if (scrap != Scrap) Show(scrap);
    }

    private void Show(int scrap)
    {
        Scrap = scrap;
        if (_num is not null) _num.Value = scrap.ToUnitFormatFloor();
    }
}
