using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Demo;

/// <summary>
/// The rotation demo: every primitive mesh, in three columns turning about x, y and z, so a
/// wrong normal, winding or rotation order shows at once; W shows their triangles' edges.
/// </summary>
public static class RotationSceneBuilder
{
    private static readonly PrimitiveMesh[] Meshes = Enum.GetValues<PrimitiveMesh>();

    private static readonly (string Name, Vector3 Axis, Color Color)[] Rows =
    [
        ("about x", Vector3.UnitX, Color.FromHex("#FF6B6B")),
        ("about y", Vector3.UnitY, Color.FromHex("#6BCB77")),
        ("about z", Vector3.UnitZ, Color.FromHex("#4D96FF")),
    ];

    public static void Build(Scene scene)
    {
        DemoScenery.Camera(scene, new Vector3(0f, 0f, -16f), Vector3.Zero, Color.FromHex("#20242C"));
        DemoScenery.Sun(scene, new Vector3(40f, -35f, 0f), Color.White, 0.8f);
        scene.RenderSettings.AmbientColor = new Color(0.35f, 0.35f, 0.4f);
        var caption = DemoScenery.Caption(scene, "rotation");
        var figures = scene.CreateObject("Figures").AddComponent<FrameTimeCaption>();
        figures.caption = caption;
        var wireframe = figures.GameObject.AddComponent<WireframeToggle>();
        wireframe.figures = figures;
        wireframe.prefix = $"{Meshes.Length} meshes × 3 axes   ";

        // Portrait: one column per axis, one row per mesh.
        for (int column = 0; column < Rows.Length; column++)
        {
            var (name, axis, color) = Rows[column];
            float x = (1 - column) * 2.6f;
            for (int row = 0; row < Meshes.Length; row++)
            {
                float y = (((Meshes.Length - 1) / 2f) - row) * 1.75f;
                var go = DemoScenery.Mesh(scene, $"{Meshes[row]} {name}", Meshes[row], new Vector3(x, y - 0.6f, 0f), new Vector3(1.05f), color);
                var turn = go.AddComponent<Turntable>();
                turn.axis = axis;
                turn.degreesPerSecond = 40f + (row * 5f);
            }
        }
    }
}
