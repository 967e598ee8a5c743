using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Content.Player;

/// <summary>The player on the stand-in ground with its placeholder pile, for trying the character in the window.</summary>
public static class PlayerCheckScene
{
    public const string Name = "PlayerCheck";

    public static void Build(Scene scene)
    {
        PlayerSceneContent.Build(scene);
        var dialogs = new GameObject("DialogController").AddComponent<DialogController>();
        dialogs.SetSettings(GameScene.DialogSlots());
    }
}
