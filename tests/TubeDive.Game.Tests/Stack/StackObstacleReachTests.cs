using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Core;
using TubeDive.Game.Player;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Stack;

/// <summary>
/// Every shipped road has obstacles that a mid stack runs into: the level's own track, the real
/// character and stack, 30 tubes carried, walked by hand under each obstacle that hangs within
/// the stack's reach (above the body, below the top of 30 tubes).
/// </summary>
public sealed class StackObstacleReachTests
{
    private const int Carried = 30;

    public static TheoryData<int> LevelNumbers => new() { 1, 2, 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Obstacles_at_stack_height_take_tubes_from_a_thirty_tube_stack(int level)
    {
        var layout = LevelFileLoader.LoadFile(ContentPaths.LevelFile(level)).Layout!;
        PlayerController player = null!;
        GameObject track = null!;
        var scenes = new SceneBuildList(new SceneDefinition(layout.Name, scene =>
        {
            track = TrackBuilder.Build(scene, layout);
            var rig = CameraRig.Build(scene, Vector3.Zero);
            player = scene.Instantiate(PlayerPrefab.Create(null, rig)).GetComponent<PlayerController>()!;
            var helper = scene.CreateObject("GameHelper").AddComponent<GameHelper>();
            helper.player = player;
            helper.cameraFollow = rig;
        }));
        using var game = new GameTestHost(scenes);
        game.Step();

        // Walked by hand, not by the steering (which would pull it back to the road's middle);
        // only obstacles may change the count while the stack is walked about.
        player.Movement!.Enabled = false;
        track.Transform.Find("Pickups")!.GameObject.SetActive(false);
        track.Transform.Find("Pads")!.GameObject.SetActive(false);
        var stack = player.TubesStackController!;
        float reach = StackPrefabs.BaseHeight + (Carried * StackPrefabs.BambooSpacing);

        var cutBy = new List<string>();
        var missed = new List<string>();
        foreach (var o in layout.Obstacles)
        {
            if (o.Y < StackPrefabs.BaseHeight || o.Y >= reach)
            {
                continue;
            }

            FillTo(stack, Carried);
            game.Host.RunFrames(60, 0.02f);
            int before = stack.NumOfTubes;
            if (o.Type == ObstacleKind.SpinningPillar)
            {
                // Stand inside the arm's circle, clear of the post, and let the arm come round.
                float side = o.X > 0f ? -1f : 1f;
                float offset = MathF.Max(o.Width * 0.3f, TrackPrefabs.PillarPostWidth + TrackPrefabs.BodyHalfWidth);
                player.Transform.Position = new Vector3(o.X + (side * offset), 0f, o.Z);
                game.Host.RunFrames((int)(360f / MathF.Max(MathF.Abs(o.SpinSpeed), 1f) / 0.02f) + 10, 0.02f);
            }
            else
            {
                for (float z = o.Z - 2f; z <= o.Z + o.Depth + 1f; z += 0.2f)
                {
                    player.Transform.Position = new Vector3(o.X, 0f, z);
                    game.Host.RunFrames(1, 0.02f);
                }
            }

            Assert.NotEqual(PlayerState.Dead, player.State);
            int lost = before - stack.NumOfTubes;
            int cutFrom = (int)MathF.Floor((o.Y - StackPrefabs.BaseHeight) / StackPrefabs.BambooSpacing);
            string what = $"{o.Type} at z {o.Z} (y {o.Y}, at most {o.MaxRemove})";
            if (lost > 0)
            {
                // A contact takes tubes from its height up, never more than it may.
                Assert.Equal(Math.Min(o.MaxRemove, Carried - cutFrom), lost);
                cutBy.Add(what);
            }
            else
            {
                missed.Add(what);
            }
        }

        Assert.True(cutBy.Count > 0, $"MapLevel_{level}: nothing on the road takes tubes from a stack of {Carried}");
        Assert.True(missed.Count == 0, $"MapLevel_{level}: within reach of the stack but never touched it: {string.Join("; ", missed)}");
    }

    private static void FillTo(TubesStackController stack, int count)
    {
        while (stack.NumOfTubes < count)
        {
            EventDispatcher.Push(EventId.PlayerTouchItem, EventPayload.Of(TubeType.BambooPipe));
        }
    }
}
