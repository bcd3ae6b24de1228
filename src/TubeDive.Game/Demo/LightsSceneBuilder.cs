using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;

namespace TubeDive.Game.Demo;

/// <summary>
/// The lights demo: the renderer's primitives on a floor under a sun that orbits, and four
/// coloured lamps circling slowly above them. A cycles the ambient light, F turns the fog on
/// and off, 1–4 switch the lamps; the first two are on when it opens, so a picture of it shows
/// point lights at work.
/// </summary>
public static class LightsSceneBuilder
{
    /// <summary>Where the lamps circle: the centre of the primitives, their height and the circle's radius.</summary>
    public static readonly Vector3 LampCentre = new(0f, 1.7f, 0.3f);

    public const float LampCircle = 2.4f;

    public static readonly Color Background = Color.FromHex("#141821");

    private static readonly Color[] LampColors =
    [
        Color.FromHex("#FF4040"),
        Color.FromHex("#40FF60"),
        Color.FromHex("#4A78FF"),
        Color.FromHex("#FFB020"),
    ];

    public static void Build(Scene scene)
    {
        DemoScenery.Camera(scene, new Vector3(0f, 7.5f, -9.5f), new Vector3(0f, 0.3f, 0.6f), Background);
        var sun = DemoScenery.Sun(scene, new Vector3(50f, 0f, 0f), Color.FromHex("#FFF4E0"), 0.65f);
        var orbit = sun.GameObject.AddComponent<LightsSunOrbit>();
        orbit.pitch = 50f;
        orbit.degreesPerSecond = 24f;

        DemoScenery.Mesh(scene, "Floor", PrimitiveMesh.Plane, new Vector3(0f, 0f, 1f), new Vector3(16f, 1f, 16f), Color.FromHex("#B8BCC6"));
        DemoScenery.Mesh(scene, "Cube", PrimitiveMesh.Cube, new Vector3(-1.6f, 0.5f, -0.9f), Vector3.One, Color.FromHex("#E8E8E8"));
        DemoScenery.Mesh(scene, "Sphere", PrimitiveMesh.Sphere, new Vector3(0f, 0.55f, -0.9f), new Vector3(1.1f), Color.FromHex("#E8E8E8"));
        DemoScenery.Mesh(scene, "Cylinder", PrimitiveMesh.Cylinder, new Vector3(1.6f, 0.5f, -0.9f), Vector3.One, Color.FromHex("#E8E8E8"));
        DemoScenery.Mesh(scene, "Capsule", PrimitiveMesh.Capsule, new Vector3(-1.6f, 0.8f, 1.6f), new Vector3(0.8f), Color.FromHex("#E8E8E8"));
        DemoScenery.Mesh(scene, "Cone", PrimitiveMesh.Cone, new Vector3(0f, 0.6f, 1.6f), new Vector3(1.1f, 1.2f, 1.1f), Color.FromHex("#E8E8E8"));
        DemoScenery.Mesh(scene, "Quad", PrimitiveMesh.Quad, new Vector3(1.6f, 0.75f, 1.6f), new Vector3(1.3f, 1.5f, 1f), Color.FromHex("#E8E8E8"));

        var demo = scene.CreateObject("Lights").AddComponent<LightsDemo>();
        demo.state = DemoScenery.Caption(scene, "lights");
        demo.lamps = new Light[LampColors.Length];
        for (int i = 0; i < LampColors.Length; i++)
        {
            var go = scene.CreateObject($"Lamp {i + 1}");
            var light = go.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = LampColors[i];
            light.Intensity = 1.4f;
            light.Range = 4.5f;
            var lamp = go.AddComponent<LightsLamp>();
            lamp.centre = LampCentre;
            lamp.radius = LampCircle;
            lamp.phaseDegrees = i * 90f;
            lamp.degreesPerSecond = 20f;

            // The lamp itself: a small glowing ball in its colour, there when the lamp is on.
            var bulb = DemoScenery.Mesh(scene, "Bulb", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.22f), LampColors[i], go.Transform);
            bulb.GetComponent<MeshRenderer>()!.Material.Unlit = true;
            go.SetActive(i < 2);
            demo.lamps[i] = light;
        }

        var legend = demo.state.Transform.Parent!;
        var keys = UiWidgets.Rect(scene, "Keys", legend, new Vector2(0f, -800f), new Vector2(1040f, 60f));
        UiWidgets.Label(keys, "A ambient   F fog   1-4 lamps   Esc list", 38f, Color.FromHex("#E8F1FF"), 3f);
        var colours = UiWidgets.Rect(scene, "Lamp colours", legend, new Vector2(0f, -870f), new Vector2(1040f, 60f));
        UiWidgets.Label(colours, "lamps: 1 red  2 green  3 blue  4 amber", 38f, Color.FromHex("#E8F1FF"), 3f);
    }
}
