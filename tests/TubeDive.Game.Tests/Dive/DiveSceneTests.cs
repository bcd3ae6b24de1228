/*
 * Checks the built dive scene against the rule that turns world height into depth, and against the
 * parts the controller relies on. Creatures, camera rig and diver must agree on that one linear
 * rule, or the counter would not match what the diver passes. Most tests load the scene through
 * DiveFixture and read positions, components and names; the swim test also steps frames to see the
 * bones move.
 */
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Game.Content;
using TubeDive.Game.Dive;

namespace TubeDive.Game.Tests.Dive;

public sealed class DiveSceneTests : IDisposable
{
    // The dive's rule for depth, as the layout must honour it.
    private const float DepthAtWorldZero = 89.28267f;
    /// <summary>
    /// Negative because depth grows as world Y falls: one unit down adds about 2.9 of depth.
    /// </summary>
    private const float DepthPerWorldY = -2.901485f;

    private readonly DiveFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Inverts depth = Y * DepthPerWorldY + DepthAtWorldZero. Depth 0 gives 89.28267 / 2.901485,
    /// about 30.77; depth 1300 gives about -417.28.
    /// </summary>
    private static float WorldYAt(float depth) => (DepthAtWorldZero - depth) / -DepthPerWorldY;

    [Fact]
    public void The_creatures_stand_in_flag_order_each_at_the_height_of_its_depth_with_a_locked_marker_first()
    {
        var dive = _f.Load(0f);
        var table = CreatureTable.Entries;
        var holder = dive.creaturesHolder!;

        Assert.Equal(27, holder.ChildCount);
        Assert.Equal(holder.LocalScale.X, holder.LocalScale.Y);
        Assert.Equal(holder.LocalScale.X, holder.LocalScale.Z);
        for (int i = 0; i < 27; i++)
        {
            var creature = holder.GetChild(i);
            Assert.Equal(CreatureTable.DisplayName(table[i].File), creature.Name);
            // The holder's child order, renderImg, Index and the table row must all agree, since
            // the same number also picks the saved flag.
            Assert.Same(creature.GameObject.GetComponent<SpriteRenderer>(), dive.renderImg[i]);
            Assert.Equal(i, creature.GameObject.GetComponent<CreaturesAppear>()!.Index);
            Assert.True(creature.GameObject.GetComponent<BoxCollider2D>()!.IsTrigger);
            // Half a world unit either way allows an error of about 1.45 in depth.
            Assert.InRange(creature.Position.Y, WorldYAt(table[i].Depth) - 0.5f, WorldYAt(table[i].Depth) + 0.5f);
            Assert.EndsWith(table[i].File + ".svg", dive.renderImg[i].Sprite!.Texture.Path, StringComparison.Ordinal);

            // The marker must be the first child, because other tests reach it by position and not
            // by name.
            var marker = creature.GetChild(0);
            Assert.Equal(DiveSceneBuilder.LockedMarkerName, marker.Name);
            Assert.EndsWith("locked.svg", marker.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Path, StringComparison.Ordinal);
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", table[i].Depth), dive.textMeshes[i].Text);
        }
    }

    [Fact]
    public void The_camera_rig_brings_the_diver_to_the_deepest_depth_where_the_long_scroll_ends()
    {
        var dive = _f.Load(0f);
        var camera = dive.mainCam!;

        Assert.Equal(Camera.MainCameraTag, camera.GameObject.Tag);
        Assert.False(camera.Orthographic);
        var rig = camera.Transform.Parent!;
        // The camera's end height and the diver's offset below it are local to the rig, so they
        // are scaled by the rig before its world height is added. The next line turns the sum into
        // depth, where 1950 lies at a world Y of about -641.3.
        float diverAtBottom = rig.Position.Y + (rig.LossyScale.Y * (EOL2Controller.CameraEndY + DiveLayout.DiverYUnderCamera));
        Assert.InRange((diverAtBottom * DepthPerWorldY) + DepthAtWorldZero, 1949.5f, 1950.5f);
        // The opening drop must end where depth reads zero, at a Y of about 30.77, or counting
        // would start from another depth.
        Assert.InRange(DiveLayout.DiverStart.Y - DiveLayout.DiverDrop, WorldYAt(0f) - 0.01f, WorldYAt(0f) + 0.01f);
    }

    [Fact]
    public void The_dive_under_water_has_no_haze_left_over_from_the_level_before_it()
    {
        // The level hazes its far road and sea into the horizon; the dive's sea is drawn far
        // from its camera and would fade to that pale colour.
        Assert.True(_f.Game.Host.Rendering.Settings.FogEnabled);

        // The check above proves the haze was on beforehand, so finding it off afterwards is an
        // effect of the load.
        _f.Load(100f);

        Assert.False(_f.Game.Host.Rendering.Settings.FogEnabled);
    }

    [Fact]
    public void Both_divers_are_tagged_player_with_a_trigger_and_a_looping_swim()
    {
        var dive = _f.Load(0f);

        Assert.Equal(2, dive.players.Length);
        foreach (var diver in dive.players)
        {
            Assert.Equal(CreaturesAppear.PlayerTag, diver.GameObject.Tag);
            Assert.True(diver.GameObject.GetComponent<BoxCollider2D>()!.IsTrigger);
            Assert.NotNull(diver.GameObject.GetComponent<Rigidbody2D>());
            var swim = diver.Animations!.Find(EOL2Controller.SwimAnimation);
            Assert.NotNull(swim);
            Assert.True(swim.Loop);
            foreach (string bone in new[] { "Body", "Head", "ArmL", "ForearmR", "LegL", "FlipperR", "Tube" })
            {
                Assert.NotNull(diver.FindBone(bone));
            }
        }

        Assert.NotNull(dive.players[1].FindBone("Mask"));
        // The mask bone belongs only to the diver at index 1, the one shown for PlasticMask.
        Assert.Null(dive.players[0].FindBone("Mask"));
    }

    [Fact]
    public void The_diver_swims_once_the_fade_is_over()
    {
        var dive = _f.Load(400f);
        var leg = dive.player!.FindBone("LegL")!;
        Assert.True(_f.StepUntil(() => dive.startScroll, 3f));

        var seen = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            _f.Step();
            // Rounding to a tenth of a degree keeps tiny changes from counting as new poses. The
            // 30 frames last half a second and must give more than 10 distinct angles, which a
            // still leg cannot.
            seen.Add(MathF.Round(leg.LocalEulerAngles.Z, 1));
        }

        Assert.True(seen.Count > 10, "the legs do not kick");
        Assert.Equal(EOL2Controller.SwimAnimation, dive.player.State.GetCurrent(0)!.Name);
    }
}
