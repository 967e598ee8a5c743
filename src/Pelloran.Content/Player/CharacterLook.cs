/*
 * Holds the palette that CharacterModel draws on for bodies, clothes, hammers and trails, so a
 * colour used in several places changes in one.
 */
using Pelloran.Engine;

namespace Pelloran.Content.Player;

/// <summary>The colours of the characters, in one place.</summary>
public static class CharacterLook
{
    public static readonly Color Skin = new(0.98f, 0.82f, 0.68f);
    public static readonly Color Navy = new(0.15f, 0.18f, 0.3f);
    public static readonly Color Shoe = new(0.12f, 0.1f, 0.1f);
    public static readonly Color Visor = new(0.08f, 0.1f, 0.14f);
    public static readonly Color HatBlack = new(0.07f, 0.07f, 0.08f);
    public static readonly Color Default = new(0.25f, 0.5f, 0.9f);
    /// <summary>
    /// Shared by the player's torso, the hat band and the skin changer's gold colour, so a change
    /// here shows in all three.
    /// </summary>
    public static readonly Color Gold = new(0.93f, 0.66f, 0.12f);
    public static readonly Color WorkerOrange = new(0.95f, 0.5f, 0.12f);
    public static readonly Color CustomerGreen = new(0.3f, 0.65f, 0.4f);
    /// <summary>
    /// The fourth value is alpha: the ground shows through the shadow.
    /// </summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Color HandleBrown = new(0.45f, 0.28f, 0.12f);
    public static readonly Color HandleDark = new(0.18f, 0.13f, 0.1f);
    public static readonly Color Steel = new(0.6f, 0.62f, 0.66f);
    public static readonly Color PaleGold = new(1.0f, 0.9f, 0.4f);
    public static readonly Color TrailWhite = new(1f, 1f, 1f, 0.7f);
    public static readonly Color TrailYellow = new(1f, 0.95f, 0.6f, 0.7f);
}
