/*
 * Checks the lists a renderer draws from: which components are in them, in what order, and which
 * camera is the main one. Tests switch components on and off through Enabled, Visible, SetActive,
 * Destroy or a scene change, then read host.Rendering again. The registry is fetched once and
 * reused within a test, so it has to show later changes itself. Order matters throughout, because
 * being switched on again puts a component at the end of its list.
 */
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Rendering;

public sealed class RenderRegistryTests
{
    [Fact]
    public void The_main_camera_is_the_first_tagged_one_else_the_first_enabled()
    {
        using var host = TestHosts.Empty();
        Assert.Null(host.MainCamera);

        var plain = host.Spawn("plain").AddComponent<Camera>();
        Assert.Same(plain, host.MainCamera);

        // Build sets the tag before the camera is added, so the camera is already tagged when it
        // is first enabled.
        var tagged = host.Build("main", go =>
        {
            go.Tag = Camera.MainCameraTag;
            go.AddComponent<Camera>();
        }).GetComponent<Camera>()!;
        var second = host.Build("main too", go =>
        {
            go.Tag = Camera.MainCameraTag;
            go.AddComponent<Camera>();
        }).GetComponent<Camera>()!;
        // The untagged camera came first, yet the tag wins; between two tagged ones the earlier
        // wins.
        Assert.Same(tagged, host.MainCamera);
        Assert.Same(tagged, Camera.Main(host));

        // From here each camera is taken away in turn: the main one falls back to the second
        // tagged, then to the untagged one, then to null.
        tagged.Enabled = false;
        Assert.Same(second, host.MainCamera);

        second.GameObject.SetActive(false);
        Assert.Same(plain, host.MainCamera);

        plain.Enabled = false;
        Assert.Null(host.MainCamera);
    }

    [Fact]
    public void Components_are_listed_while_switched_on_in_the_order_they_were_switched_on()
    {
        using var host = TestHosts.Empty();
        var a = host.Spawn("a").AddComponent<MeshRenderer>();
        var b = host.Spawn("b").AddComponent<MeshRenderer>();
        var c = host.Spawn("c").AddComponent<MeshRenderer>();
        var registry = host.Rendering;
        Assert.Equal(new[] { a, b, c }, registry.MeshRenderers);

        a.GameObject.SetActive(false);
        // Visible does not affect membership: b stays listed while hidden, so whoever draws the
        // list has to check the flag. Only a, whose object is inactive, drops out.
        b.Visible = false;
        Assert.Equal(new[] { b, c }, registry.MeshRenderers);

        a.GameObject.SetActive(true);
        // Coming back puts a last and not in its old first place.
        Assert.Equal(new[] { b, c, a }, registry.MeshRenderers);

        var killer = host.Spawn("killer").AddComponent<Marker>();
        killer.Destroy(c.GameObject);
        // The list is checked after a step, which gives the destroy time to be carried out.
        host.Step(0.1f);
        Assert.Equal(new[] { b, a }, registry.MeshRenderers);
    }

    [Fact]
    public void Each_kind_has_its_own_list_and_a_scene_change_empties_them()
    {
        var scenes = new[]
        {
            new SceneDefinition("Full", scene =>
            {
                var go = scene.CreateObject("everything");
                go.AddComponent<Camera>();
                go.AddComponent<SpriteRenderer>();
                go.AddComponent<TextLabel3D>();
                go.AddComponent<ParticleSystem>();
                go.AddComponent<Light>();
                scene.CreateObject("mesh").AddComponent<MeshRenderer>();
            }),
            new SceneDefinition("Empty", _ => { }),
        };
        using var host = TestHosts.Create(scenes);
        host.Step(0.1f);
        var registry = host.Rendering;
        // One of each kind, in the order cameras, meshes, sprites, labels, particles, lights. A
        // component that landed in a second list would make some count 2.
        Assert.Equal(
            new[] { 1, 1, 1, 1, 1, 1 },
            new[] { registry.Cameras.Count, registry.MeshRenderers.Count, registry.SpriteRenderers.Count, registry.TextLabels.Count, registry.ParticleSystems.Count, registry.Lights.Count });

        host.SceneManager.LoadScene("Empty");
        host.Step(0.1f);
        // Reads the same registry object as before the load, so a reference held across scenes
        // stays valid.
        Assert.Equal(
            new[] { 0, 0, 0, 0, 0, 0 },
            new[] { registry.Cameras.Count, registry.MeshRenderers.Count, registry.SpriteRenderers.Count, registry.TextLabels.Count, registry.ParticleSystems.Count, registry.Lights.Count });
    }

    [Fact]
    public void Cameras_draw_in_ascending_depth_keeping_the_order_of_equals()
    {
        using var host = TestHosts.Empty();
        Camera Make(string name, float depth)
        {
            var camera = host.Spawn(name).AddComponent<Camera>();
            camera.Depth = depth;
            return camera;
        }

        // Created out of depth order on purpose. The two overlays share depth 5 and must stay in
        // creation order, which an unstable sort such as List.Sort does not promise.
        var ui = Make("ui", 10f);
        var world = Make("world", -1f);
        var overlayA = Make("overlay a", 5f);
        var overlayB = Make("overlay b", 5f);
        var order = new List<Camera>();

        host.Rendering.GetCamerasInDrawOrder(order);

        Assert.Equal(new[] { world, overlayA, overlayB, ui }, order);
    }

    /// <summary>
    /// Has no behaviour; it only gives the test a component to call Destroy from.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void A_list_nobody_reads_does_not_keep_a_slot_for_every_renderer_ever_enabled()
    {
        using var host = TestHosts.Empty();
        var kept = host.Spawn("kept").AddComponent<MeshRenderer>();
        var flicker = new MeshRenderer[50];
        for (int i = 0; i < flicker.Length; i++)
        {
            flicker[i] = host.Spawn("flicker" + i).AddComponent<MeshRenderer>();
        }

        // A headless run switches renderers on and off for a long time and never draws.
        for (int round = 0; round < 1_000; round++)
        {
            foreach (var r in flicker)
            {
                r.Enabled = false;
                r.Enabled = true;
            }
        }

        // There are 51 live renderers and 50,000 off-and-on switches. The upper bound of 283 slots
        // leaves room for some stale ones but fails if each switch leaves one behind. SlotCount is
        // checked before the test reads the list in any other way.
        Assert.InRange(host.Rendering.MeshRenderers.SlotCount, 51, 3 * 51 + 130);
        Assert.Equal(51, host.Rendering.MeshRenderers.Count);
        Assert.Contains(kept, host.Rendering.MeshRenderers);
    }
}
