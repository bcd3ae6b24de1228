/*
 * Builds two fixed scenes for comparing ways of drawing: a dense block of cylinders and a long
 * road with a tall stack. Nothing is random, so each call gives the same objects, and the aspect
 * ratio affects only the camera. The Static flag set on each object decides whether a drawer may
 * merge it ahead of time.
 */
using System.Numerics;
using TubeDive.Engine.Desktop.Rendering;
using TubeDive.Engine.Rendering;

namespace TubeDive.RenderBench;

/// <summary>The scenes the bench draws, and the camera each is seen from.</summary>
internal sealed class BenchScene
{
    private BenchScene(string name, BenchObject[] objects, ViewSetup view)
    {
        Name = name;
        Objects = objects;
        View = view;
    }

    public string Name { get; }

    public BenchObject[] Objects { get; }

    public ViewSetup View { get; }

    /// <summary>500 cylinders in a block that fills the view, each its own colour.</summary>
    public static BenchScene Cylinders(float aspect)
    {
        var objects = new BenchObject[500];
        // The index is split into a 10 × 10 × 5 grid: i = 237 gives x = 7, y = 3, z = 2.
        for (int i = 0; i < objects.Length; i++)
        {
            int x = i % 10;
            int y = (i / 10) % 10;
            int z = i / 100;
            // The largest channels are 233, 225 and 220, so the byte casts never wrap and each
            // grid cell gets a different colour.
            var color = new Color32((byte)(80 + (x * 17)), (byte)(90 + (y * 15)), (byte)(120 + (z * 25)), 255);
            objects[i] = new BenchObject(PrimitiveMesh.Cylinder, new Vector3((x - 4.5f) * 1.1f, (y - 4.5f) * 1.9f, 6f + (z * 1.5f)), new Vector3(0.8f, 1.4f, 0.8f), color, Static: false);
        }

        return new BenchScene("a) 500 lit cylinders in view", objects, ViewSetup.LookAt(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 6f), 60f, aspect));
    }

    /// <summary>
    /// A road of 1,000 objects running far ahead (about a third of them within the view's
    /// reach): road tiles, edges, posts and scenery that never move, pickups that do, and a
    /// stack of 200 tubes above the runner.
    /// </summary>
    public static BenchScene Road(float aspect)
    {
        // Room for all 1,200: 150 × 4 road pieces, 50 cones, 350 capsules and 200 stacked
        // cylinders.
        var objects = new List<BenchObject>(1200);
        var sand = new Color32(236, 214, 160, 255);
        var edge = new Color32(150, 110, 70, 255);
        var post = new Color32(120, 84, 52, 255);
        var palm = new Color32(70, 160, 90, 255);
        for (int i = 0; i < 150; i++)
        {
            // The step equals the tiles' Z scale of 4, so the road runs on without overlaps, with
            // its last tile centred at 596.
            float z = i * 4f;
            objects.Add(new BenchObject(PrimitiveMesh.Cube, new Vector3(0f, -0.25f, z), new Vector3(6f, 0.5f, 4f), sand, Static: true));
            objects.Add(new BenchObject(PrimitiveMesh.Cube, new Vector3(-3.2f, 0f, z), new Vector3(0.4f, 0.6f, 4f), edge, Static: true));
            objects.Add(new BenchObject(PrimitiveMesh.Cube, new Vector3(3.2f, 0f, z), new Vector3(0.4f, 0.6f, 4f), edge, Static: true));
            objects.Add(new BenchObject(PrimitiveMesh.Cylinder, new Vector3(i % 2 == 0 ? -4.5f : 4.5f, 0.5f, z), new Vector3(0.3f, 1.5f, 0.3f), post, Static: true));
        }

        for (int i = 0; i < 50; i++)
        {
            float side = i % 2 == 0 ? -7f : 7f;
            // Cones alternate sides every 12 units, from 6 to 594, which spreads them over the
            // same length as the tiles.
            objects.Add(new BenchObject(PrimitiveMesh.Cone, new Vector3(side, 1.5f, 6f + (i * 12f)), new Vector3(2f, 3f, 2f), palm, Static: true));
        }

        var bamboo = new Color32(110, 190, 80, 255);
        var plastic = new Color32(250, 140, 40, 255);
        for (int i = 0; i < 350; i++)
        {
            float x = ((i % 3) - 1) * 1.8f;
            // Capsules cycle through three lanes at -1.8, 0 and 1.8, and through four bamboo then
            // three plastic, so neighbours differ in both place and colour.
            objects.Add(new BenchObject(PrimitiveMesh.Capsule, new Vector3(x, 0.8f, 8f + (i * 1.7f)), new Vector3(0.4f, 0.25f, 0.4f), i % 7 < 4 ? bamboo : plastic, Static: false));
        }

        for (int i = 0; i < 200; i++)
        {
            var color = i % 2 == 0 ? bamboo : new Color32(80, 150, 60, 255);
            // The cylinders share one X and Z and rise by 0.3, from a height of 2 to 61.7.
            objects.Add(new BenchObject(PrimitiveMesh.Cylinder, new Vector3(0f, 2f + (i * 0.3f), 2f), new Vector3(0.6f, 0.28f, 0.6f), color, Static: false));
        }

        var view = ViewSetup.LookAt(new Vector3(0f, 14f, -16f), new Vector3(0f, 6f, 30f), 60f, aspect, 0.3f, 200f);
        return new BenchScene("b) road: 1,000 objects + 200-tube stack", objects.ToArray(), view);
    }
}
