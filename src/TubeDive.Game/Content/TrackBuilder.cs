using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Bonus;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Content;

/// <summary>
/// Places the objects of a level on its road: every pickup (rows written out), the change pads,
/// the obstacles, and the five ladder steps past the road's end with the manager that gives
/// them their multipliers.
/// </summary>
public static class TrackBuilder
{
    public static GameObject Build(Scene scene, LevelLayout layout)
    {
        var root = scene.CreateObject("Track");

        var pickups = scene.CreateObject("Pickups", root.Transform);
        var bamboo = TrackPrefabs.Pickup(TubeType.BambooPipe);
        var plastic = TrackPrefabs.Pickup(TubeType.PlasticMask);
        foreach (var p in layout.AllPickups())
        {
            var prefab = p.Type == TubeType.BambooPipe ? bamboo : plastic;
            scene.Instantiate(prefab, new Vector3(p.X, Ground(layout, p.Z) + p.Y, p.Z), Quaternion.Identity, pickups.Transform);
        }

        var pads = scene.CreateObject("Pads", root.Transform);
        foreach (var pad in layout.Pads)
        {
            scene.Instantiate(TrackPrefabs.Pad(pad.Type, pad.Width, pad.Depth), new Vector3(pad.X, Ground(layout, pad.Z), pad.Z), Quaternion.Identity, pads.Transform);
        }

        var obstacles = scene.CreateObject("Obstacles", root.Transform);
        foreach (var o in layout.Obstacles)
        {
            // A spinning pillar stands on the road with its bar at the place's height; the others
            // have their pivot at their bottom.
            float y = o.Type == ObstacleKind.SpinningPillar ? 0f : o.Y;
            scene.Instantiate(TrackPrefabs.Obstacle(o, layout.PieceAt(o.Z)), new Vector3(o.X, Ground(layout, o.Z) + y, o.Z), Quaternion.Identity, obstacles.Transform);
        }

        var ladderRoot = scene.CreateObject("EOL1", root.Transform);
        var manager = ladderRoot.AddComponent<EOL1Manager>();
        for (int i = 0; i < layout.Ladders.Count; i++)
        {
            var step = layout.Ladders[i];
            var piece = layout.PieceAt(step.Z) ?? layout.Road[^1];
            var position = new Vector3(piece.X - (piece.Width * 0.5f), piece.Y, step.Z);
            var go = scene.Instantiate(TrackPrefabs.LadderStep(i, step.Height, piece.Width), position, Quaternion.Identity, ladderRoot.Transform);
            manager.ladders.Add(go.GetComponent<Ladder>()!);
        }

        return root;
    }

    /// <summary>The height of the road surface under a place along the road.</summary>
    private static float Ground(LevelLayout layout, float z) => layout.PieceAt(z)?.Y ?? 0f;
}
