/*
 * Pins copy-on-read of a renderer's material: reading Material swaps the renderer's shared
 * material for a private copy, which SharedMaterial then returns too, while a second renderer
 * keeps the shared one.
 */
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Material_is_copied_once_per_renderer_and_SharedMaterial_never()
    {
        using var h = new TestHost();
        var shared = new Material("paint") { Color = Color.Green };
        shared.MainTexture = new Texture2D(2, 2);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        // The copy is shallow: both materials refer to the same texture object, so pixels painted
        // through one show in the other.
        Assert.Same(shared.MainTexture, own.MainTexture);

        own.Color = Color.Red;
        Assert.Equal(Color.Green, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Green, b.SharedMaterial.Color);

        // Assigning a shared material again drops the copy; the next read copies afresh.
        a.SharedMaterial = shared;
        Assert.NotSame(own, a.Material);
    }
}
