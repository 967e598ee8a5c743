namespace Pelloran.Content.Hud;

/// <summary>HUD sizes are authored in pixels of a 1280×720 view; the canvas scales them with the window height.</summary>
public static class HudLayout
{
    /// <summary>Canvas units per authored pixel: landscape windows fit the canvas's 1920 units to their height.</summary>
    public const float Unit = 1920f / 720f;

    public static float Px(float pixels) => pixels * Unit;
}
