/*
 * Checks when a renderer copies its material and when it lets the copy go. Two renderers share one
 * material, so a write through the first one's OwnMaterial would show in the shared material or in
 * the second renderer if the copy leaked.
 */
namespace SnakeFlip.Engine.Tests;

public class OwnMaterialTests
{
    [Fact]
    public void A_renderers_own_material_is_a_copy_made_once_and_drawn_from_then_on()
    {
        var w = new World(new WorldOptions { Seed = 1, AssetsRoot = Path.GetTempPath() });
        var shared = new Material("Shared") { Color = Color.Red };
        shared.SetFloat("_Glow", 2);
        var a = w.CreateObject("a").AddComponent<MeshRenderer>();
        var b = w.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        var own = a.OwnMaterial;
        own.SetColor("_Color", Color.Blue);
        Assert.Same(own, a.OwnMaterial);
        // Reading OwnMaterial also puts the copy in the renderer's SharedMaterial slot.
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(2, own.GetFloat("_Glow"));
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        // A new shared material drops the copy; the next use copies the new one.
        var other = new Material("Other") { Color = Color.Green };
        a.SharedMaterial = other;
        Assert.NotSame(own, a.OwnMaterial);
        Assert.Equal(Color.Green, a.OwnMaterial.Color);
        // A renderer that was given no material still yields an own one, coloured white.
        Assert.Equal(Color.White, w.CreateObject("c").AddComponent<MeshRenderer>().OwnMaterial.Color);
    }
}
