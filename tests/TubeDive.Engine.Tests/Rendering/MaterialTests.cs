/*
 * Checks who owns a material and how long changes to it last. Reading or assigning a renderer's
 * Material ties it to that renderer's object, while SharedMaterial lets several renderers use one
 * ownerless instance until one of them reads Material. Ownership also decides whether a material
 * can start tweens and when those end.
 */
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;
using TubeDive.Engine.Tweens;

namespace TubeDive.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    [Fact]
    public void Every_renderer_has_its_own_material_unless_one_is_shared()
    {
        using var host = TestHosts.Empty();
        var a = host.Spawn("a").AddComponent<MeshRenderer>();
        var b = host.Spawn("b").AddComponent<SpriteRenderer>();

        a.Material.Color = Red;
        a.Material.TextureOffset = new Vector2(0.5f, 0f);
        Assert.NotSame(a.Material, b.Material);
        // Once a renderer has its own material, SharedMaterial returns that same instance rather
        // than an earlier default.
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Equal(Color.White, b.SharedMaterial.Color);
        Assert.Equal(Vector2.Zero, b.SharedMaterial.TextureOffset);
        Assert.Same(a.GameObject, a.Material.Owner);
    }

    [Fact]
    public void A_shared_material_changes_everywhere_until_a_renderer_asks_for_its_own()
    {
        using var host = TestHosts.Empty();
        var shared = new Material(Red) { Name = "paint" };
        var a = host.Spawn("a").AddComponent<MeshRenderer>();
        var b = host.Spawn("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        shared.Color = Blue;
        Assert.Equal(Blue, a.SharedMaterial.Color);
        Assert.Equal(Blue, b.SharedMaterial.Color);
        // Reading through SharedMaterial makes no copy, so the checks above leave the sharing
        // intact.
        Assert.False(a.HasOwnMaterial);

        // Reading Material copies the shared one for this renderer alone.
        a.Material.Color = Red;
        Assert.True(a.HasOwnMaterial);
        Assert.Equal("paint", a.Material.Name);
        Assert.Equal(Red, a.SharedMaterial.Color);
        Assert.Equal(Blue, b.SharedMaterial.Color);
        Assert.Equal(Blue, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // Neither assigning the shared instance nor copying it gives it an owner; only the copy
        // belongs to a's object.
        Assert.Null(shared.Owner);
        Assert.Same(a.GameObject, a.Material.Owner);
    }

    [Fact]
    public void A_colour_tween_on_a_renderers_material_dies_with_the_renderers_object()
    {
        using var host = TestHosts.Empty();
        var go = host.Spawn("fading");
        var renderer = go.AddComponent<MeshRenderer>();
        var other = host.Spawn("other").AddComponent<MeshRenderer>();
        Tween fade = renderer.Material.DoFade(0f, 1f).SetEase(Ease.Linear);
        Tween recolour = other.Material.DoColor(Red, 0.5f);

        host.RunFrames(2, 0.25f);
        // Half a second into a one-second linear fade from alpha 1 to 0 leaves 0.5. The other
        // tween lasts exactly that long and has finished.
        Assert.Equal(0.5f, renderer.Material.Color.A, 2);
        Assert.Equal(Red, other.Material.Color);

        other.Destroy(go);
        host.Step(0.25f);
        // The fade was only half done, so it ended with its object and not by running out.
        Assert.False(fade.IsAlive);
        Assert.True(recolour.IsComplete);
    }

    [Fact]
    public void A_shared_material_without_an_owner_cannot_find_tweens_by_itself()
    {
        var shared = new Material();

        // With no owner there is no object through which to reach a tween runner, so the call
        // throws instead of doing nothing.
        Assert.Throws<InvalidOperationException>(() => shared.DoColor(Red, 1f));
    }

    [Fact]
    public void A_material_set_at_build_time_is_owned_by_the_renderers_object()
    {
        using var host = TestHosts.Empty();
        var material = new Material(Blue);
        GameObject go = host.Build("built", g => g.AddComponent<MeshRenderer>().Material = material);

        // Assigning Material takes over the given instance without copying it, even while the
        // object is still being built.
        Assert.Same(go, material.Owner);
        Assert.Same(material, go.GetComponent<MeshRenderer>()!.SharedMaterial);
    }
}
