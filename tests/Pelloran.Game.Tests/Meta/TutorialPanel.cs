using System.Numerics;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Meta;

namespace Pelloran.Game.Tests.Meta;

/// <summary>The how-to-play panel every game scene puts up at its start, tapped away as a player would.</summary>
internal static class TutorialPanel
{
    public static UITutorialController? Find() => EngineObject.FindObjectsByType<UITutorialController>(includeInactive: true).FirstOrDefault();

    /// <summary>Runs until the panel is up, taps it with <paramref name="tap"/> (the host's pointer by default) and runs until it is gone.</summary>
    public static void Close(GameTestHost game, Action<Vector2>? tap = null)
    {
        for (var i = 0; i < 600 && Find() is not { IsShown: true }; i++) game.Step();
        var panel = Find();
        Assert.True(panel is { IsShown: true }, "the tutorial panel never showed; errors: " + string.Join(" | ", game.Errors));
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        (tap ?? game.Pointer.Click)(centre);
        for (var i = 0; i < 600 && panel!.IsShown; i++) game.Step();
        Assert.False(panel!.IsShown, "the tutorial panel did not close");
    }
}
