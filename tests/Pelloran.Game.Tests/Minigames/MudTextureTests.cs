/*
 * Builds each washable dirt texture twice, wipes part of the first and compares the second with
 * the bytes from before the wipe, so that a shared or cached picture would show. A second test
 * checks that the seed changes the picture.
 */
using Pelloran.Content.Minigames;
using Pelloran.Engine;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The washes' dirt: every build is the same picture, and each one is the player's own to wipe.</summary>
public sealed class MudTextureTests
{
    /// <summary>
    /// Holds build functions and not textures, because the test needs two separate builds of each.
    /// </summary>
    public static TheoryData<string, Func<Texture2D>> Dirt => new()
    {
        { "CarWashMud", CarWashTemplates.MudAtlas },
        { "WindowGrime", WindowWashTemplates.GrimeTexture },
    };

    [Theory]
    [MemberData(nameof(Dirt))]
    public void Wiping_one_build_leaves_the_next_build_whole(string name, Func<Texture2D> build)
    {
        var first = build();
        // ToArray copies the bytes before the wipe changes them.
        var untouched = first.RawData.ToArray();
        // Clears one quarter, which includes the pixel (1, 1) read below.
        first.Fill(0, 0, first.Width / 2, first.Height / 2, new Color(0, 0, 0, 0));
        first.Apply();

        var next = build();

        Assert.Equal(name, next.Name);
        Assert.NotSame(first, next);
        Assert.Equal(untouched, next.RawData.ToArray());
        Assert.Equal(0, first.GetPixel(1, 1).A);
        Assert.True(next.GetPixel(1, 1).A > 0.8f, "the next build's dirt is whole");
        Assert.False(next.DirtyRect.IsEmpty, "the next build still goes to the window in full");
    }

    [Fact]
    public void Dirt_of_another_seed_is_another_picture()
    {
        // Only the name and the seed differ, so different bytes must come from the seed.
        var a = MudTexture.Build("a", 64, 64, new Color(0.4f, 0.3f, 0.2f), 0.1f, 0.9f, 1f, seed: 3);
        var b = MudTexture.Build("b", 64, 64, new Color(0.4f, 0.3f, 0.2f), 0.1f, 0.9f, 1f, seed: 4);
        Assert.NotEqual(a.RawData.ToArray(), b.RawData.ToArray());
    }
}
