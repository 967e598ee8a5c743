using Pelloran.Content.Showcase;
using Pelloran.Engine;

namespace Pelloran.Content;

/// <summary>Entry point of the authored content: scenes, templates, settings and tables.</summary>
public static class ContentRoot
{
    /// <summary>Folder of the run-time data files beside the program.</summary>
    public static string DataFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The scene a run opens with: the renderer's showcase until the game registers its own.</summary>
    public static string StartScene => ShowcaseScene.Name;

    /// <summary>Registers every scene builder of the content.</summary>
    public static void RegisterScenes(SceneRegistry scenes)
    {
        scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        scenes.Register(AudioCheckScene.Name, AudioCheckScene.Build);
        scenes.Register(PaintCheckScene.Name, PaintCheckScene.Build);
    }
}
