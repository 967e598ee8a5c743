using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Player;

/// <summary>The coin counter: polls the player record each frame and rewrites its label only on a change.</summary>
public sealed class PlayerCoin : Behaviour
{
    internal Text? _num;

    public int Coin { get; private set; }

    protected override void Start() => Show(DataStore.PlayerData.Coin);

    protected override void Update()
    {
        var coin = DataStore.PlayerData.Coin;
        if (coin != Coin) Show(coin);
    }

    private void Show(int coin)
    {
        Coin = coin;
        if (_num is not null) _num.Value = coin.ToUnitFormatFloor();
    }
}
