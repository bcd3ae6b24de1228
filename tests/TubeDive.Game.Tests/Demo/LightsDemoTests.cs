/*
 * Opens a demo scene in a headless host, taps keys through the scripted input, steps some frames,
 * and then reads the lights, render settings and caption that result. The small helpers at the top
 * look things up in the active scene at each call. A tap has no visible effect until frames have
 * run, so each one is followed by a step before anything is asserted. Motion is checked by
 * comparing positions and directions taken before and after a run of frames.
 */
using System.Numerics;
using TubeDive.Engine.Input;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.UI;
using TubeDive.Game.Demo;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Demo;

/// <summary>The lights demo's keys and motion, and the rotation demo's wireframe key, run headless.</summary>
public sealed class LightsDemoTests
{
    private static GameTestHost Open(string name) => DemoHost.Open(name);

    /// <summary>
    /// The array order matches the number keys: index 0 answers to Digit1.
    /// </summary>
    private static Light[] Lamps(GameTestHost game) => game.Host.FindObjectOfType<LightsDemo>()!.lamps;

    /// <summary>
    /// Lit means present in the renderer's light list, so a lamp switched off must leave that list,
    /// not merely go dim.
    /// </summary>
    private static bool Lit(GameTestHost game, Light lamp) => game.Host.Rendering.Lights.Contains(lamp);

    private static string Caption(GameTestHost game) => game.Host.FindObjectOfType<LightsDemo>()!.state!.Value;

    [Theory]
    [InlineData(Key.Digit1, 0)]
    [InlineData(Key.Digit2, 1)]
    [InlineData(Key.Digit3, 2)]
    [InlineData(Key.Digit4, 3)]
    public void Each_number_key_switches_its_own_lamp_and_no_other(Key key, int lamp)
    {
        using var game = Open("lights");
        Light[] lamps = Lamps(game);
        // The scene opens with the first two lamps on and the last two off.
        bool[] before = [true, true, false, false];
        for (int i = 0; i < lamps.Length; i++)
        {
            Assert.Equal(before[i], Lit(game, lamps[i]));
            Assert.Equal(LightType.Point, lamps[i].Type);
        }

        game.Backend.Script.TapKey(key);
        game.Step(2);
        for (int i = 0; i < lamps.Length; i++)
        {
            // Only the tapped lamp flips: Digit3 gives on, on, on, off.
            Assert.Equal(i == lamp ? !before[i] : before[i], Lit(game, lamps[i]));
        }

        // The caption counts lamps from one and shows the new state, so tapping Digit1 on the lit
        // first lamp gives "1 off".
        Assert.Contains($"{lamp + 1} {(before[lamp] ? "off" : "on")}", Caption(game));

        game.Backend.Script.TapKey(key);
        game.Step(2);
        Assert.Equal(before[lamp], Lit(game, lamps[lamp]));
    }

    [Fact]
    public void A_steps_through_the_ambient_levels_and_round_again_and_F_turns_the_fog_on_and_off()
    {
        using var game = Open("lights");
        RenderSettings settings = game.Host.Rendering.Settings;
        Assert.False(settings.FogEnabled);
        Assert.Contains("fog off", Caption(game));
        // Starts with the opening level, so after one tap per level the list is one longer than
        // the levels and its last entry shows the wrap.
        var seen = new List<float> { settings.AmbientColor.R };
        for (int i = 0; i < LightsDemo.AmbientLevels.Length; i++)
        {
            game.Backend.Script.TapKey(Key.A);
            game.Step(2);
            seen.Add(settings.AmbientColor.R);
            // Rounding before the cast matters, since a float just below a whole percentage would
            // otherwise be cut to one less.
            Assert.Contains($"ambient {(int)MathF.Round(settings.AmbientColor.R * 100f)}%", Caption(game));
        }

        // Every level in turn from the one it opens with, then round to that one again.
        float[] levels = LightsDemo.AmbientLevels;
        int start = Array.IndexOf(levels, seen[0]);
        // IndexOf gives -1 for an unknown level, which would make the index below negative;
        // failing here gives a readable message instead.
        Assert.True(start >= 0, $"opens with ambient {seen[0]}, not one of the levels");
        for (int k = 0; k < seen.Count; k++)
        {
            // With three levels and a start of 1, the expected indices are 1, 2, 0, 1.
            Assert.Equal(levels[(start + k) % levels.Length], seen[k]);
        }

        game.Backend.Script.TapKey(Key.F);
        game.Step(2);
        Assert.True(settings.FogEnabled);
        Assert.Contains("fog on", Caption(game));
        // Fog runs from exactly none at FogStart to exactly full at FogEnd.
        Assert.True(settings.FogAt(LightsDemo.FogEnd) == 1f && settings.FogAt(LightsDemo.FogStart) == 0f);
        game.Backend.Script.TapKey(Key.F);
        game.Step(2);
        Assert.False(settings.FogEnabled);
    }

    [Fact]
    public void The_sun_orbits_at_a_steady_slant_and_the_lamps_circle_above_the_primitives()
    {
        using var game = Open("lights");
        Light sun = game.Host.Rendering.Lights.First(l => l.Type == LightType.Directional);
        Light lamp = Lamps(game)[0];
        Vector3 sunBefore = sun.Direction;
        Vector3 lampBefore = lamp.Transform.Position;

        game.Step(120);

        Vector3 sunAfter = sun.Direction;
        // For unit vectors a dot product below 0.98 means a turn of more than about 11 degrees.
        Assert.True(Vector3.Dot(sunBefore, sunAfter) < 0.98f, $"the sun did not turn: {sunBefore} → {sunAfter}");
        // An unchanged Y means that the sun turns about the vertical axis and keeps its slant.
        Assert.Equal(sunBefore.Y, sunAfter.Y, 3);
        Assert.True(sunAfter.Y < -0.5f, "it shines down on the floor");

        Vector3 lampAfter = lamp.Transform.Position;
        Assert.True(Vector3.Distance(lampBefore, lampAfter) > 0.3f, $"the lamp stood still at {lampAfter}");
        foreach (Vector3 at in new[] { lampBefore, lampAfter })
        {
            Vector3 offset = at - LightsSceneBuilder.LampCentre;
            Assert.Equal(0f, offset.Y, 3);
            // Height is left out, so this is the radius in the horizontal plane around LampCentre.
            Assert.Equal(LightsSceneBuilder.LampCircle, new Vector2(offset.X, offset.Z).Length(), 3);
        }

        // A lamp switched off and on again is where the clock says, not where it was left.
        game.Backend.Script.TapKey(Key.Digit1);
        game.Step(60);
        game.Backend.Script.TapKey(Key.Digit1);
        game.Step(1);
        // lampAfter was read just before the lamp went off; a lamp that had waited there would
        // have moved for a single frame at most.
        Assert.True(Vector3.Distance(lampAfter, lamp.Transform.Position) > 0.3f);
        Assert.Equal(Lamps(game)[1].Transform.Position.Y, lamp.Transform.Position.Y, 3);
    }

    [Fact]
    public void W_toggles_the_rotation_demos_wireframe_with_the_frame_time_still_on_screen_and_no_demo_inherits_it_or_the_fog()
    {
        using var game = Open("rotation");
        RenderSettings settings = game.Host.Rendering.Settings;
        Text caption = game.Host.FindObjectOfType<FrameTimeCaption>()!.caption!;
        Assert.False(settings.Wireframe);

        game.Backend.Script.TapKey(Key.W);
        game.Step(40);
        Assert.True(settings.Wireframe);
        Assert.Contains("wireframe on", caption.Value);
        Assert.Contains(" ms", caption.Value);

        game.Backend.Script.TapKey(Key.W);
        game.Step(40);
        Assert.False(settings.Wireframe);
        Assert.Contains("wireframe off", caption.Value);
        Assert.Contains(" ms", caption.Value);

        // Wireframe on in the rotation demo and fog on in the lights demo stay there: each scene
        // has settings of its own, and the view takes the active scene's.
        game.Backend.Script.TapKey(Key.W);
        game.Step(2);
        Assert.True(game.Host.Rendering.Settings.Wireframe);
        game.Host.SceneManager.LoadScene(DemoScenes.IndexOf("lights"));
        game.Step(2);
        // Read through the host again, because the settings variable still refers to the rotation
        // scene's own object.
        Assert.False(game.Host.Rendering.Settings.Wireframe);
        game.Backend.Script.TapKey(Key.F);
        game.Step(2);
        Assert.True(game.Host.Rendering.Settings.FogEnabled);
        game.Host.SceneManager.LoadScene(DemoScenes.IndexOf("fireworks"));
        game.Step(2);
        Assert.False(game.Host.Rendering.Settings.FogEnabled);
    }
}
