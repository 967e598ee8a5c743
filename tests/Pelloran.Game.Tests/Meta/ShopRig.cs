using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Game.Tests.Scrap;
using Pelloran.Meta;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Meta;

/// <summary>The shipped player with its HUD and the dialog registry, the wall at 2024-03-01 00:00 UTC.</summary>
internal sealed class ShopRig : IDisposable
{
    public static readonly DateTime W = new(2024, 3, 1, 0, 0, 0, DateTimeKind.Utc);
    public const long WUnix = 1_709_251_200;

    public ShopRig(Action? build = null)
    {
        Rig = new PickupRig(build: build);
        Game.Wall.Set(W);
    }

    public PickupRig Rig { get; }
    public Tests.Core.GameTestHost Game => Rig.Game;
    public CharacterNavigator Player => Rig.Player;

    public void Step(int frames = 1) => Rig.Step(frames);
    public void StepSeconds(double s) => Game.StepSeconds(s);
    public void StepUntil(Func<bool> condition, double seconds = 10) => Rig.StepUntil(condition, seconds);

    public void SetWall(double secondsAfterW) => Game.Wall.Set(W.AddSeconds(secondsAfterW));

    /// <summary>Puts the next gift an hour ahead, so opening the page puts up no welcome popup.</summary>
    public void GiftNotDue() => DailyBonusTime.Save(WUnix + 3600);

    public ShopDialog? Dialog => ShopDialogController.Instance.DalogContainer as ShopDialog;
    public Shop Page => (Shop)Dialog!.Contents[0]!;
    public DailyBonus Bonus => (DailyBonus)Page._shopItems[0].Contents[0];
    public bool RootShown => Page.Root!.ActiveInHierarchy;
    public int Tickets => DataStore.TicketData.VideoTicket;

    public WelcomeGiftDialog[] Popups => EngineObject.FindObjectsByType<WelcomeGiftDialog>(includeInactive: true);
    public WelcomeGiftDialog[] ShownPopups => Popups.Where(p => p.GameObject.ActiveInHierarchy).ToArray();

    /// <summary>Opens the shop as the HUD's button does; returns the caller's task.</summary>
    public Task Open() => Game.InLoop(() => ShopDialogController.Show(Shop.DialogKind.Shop));

    /// <summary>Presses the page's "×" with the pointer.</summary>
    public void Close() => Game.Click("ShopDialog/Shop/Root/Panel/Close");

    /// <summary>A pointer press on the middle of <paramref name="button"/>, wherever it sits on screen.</summary>
    public void Press(Button button)
    {
        var c = button.GameObject.GetComponent<RectTransform>()!.WorldCenter;
        Game.Pointer.Click(new Vector2(c.X, c.Y));
        Step(2);
    }

    public void Dispose() => Rig.Dispose();
}
