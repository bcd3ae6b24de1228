using System.Text.Json;
using System.Text.Json.Nodes;
using TubeDive.Game.Content;
using TubeDive.Game.Player;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Player;

/// <summary>
/// What the level camera shows in the game's 540×960 window, measured by projecting the real
/// scene through the real camera while the game plays: the run along the road with the stack
/// growing through the camera's rises, the run-up past the steps and the side view at the end.
/// </summary>
public sealed class CameraFramingTests
{
    private const int W = FramedLevel.WindowWidth;
    private const int H = FramedLevel.WindowHeight;

    /// <summary>The smallest the character may be in the ladder views, in pixels tall.</summary>
    private const float MinCharacterPixels = 60f;

    /// <summary>The smallest a step label may be, in pixels tall.</summary>
    private const float MinLabelPixels = 24f;

    /// <summary>Step heights that stacks of 10, 20, 35, 50 and 80 tubes reach: the range the steps are authored in.</summary>
    private static readonly float[] TallestStepHeights = { 4.5f, 7f, 10.75f, 14.5f, 22f };

    public static TheoryData<int, int> LadderCases()
    {
        var data = new TheoryData<int, int>();
        for (int level = 1; level <= 7; level++)
        {
            foreach (int tubes in new[] { 10, 45, 80 })
            {
                data.Add(level, tubes);
            }
        }

        return data;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void On_the_road_the_whole_stack_and_the_feet_stay_in_view_and_under_the_score(int level)
    {
        using var framed = new FramedLevel(level, level % 2 == 0 ? TubeType.BambooPipe : TubeType.PlasticMask);
        float restHeight = framed.Rig.rootPosY;
        var rises = new Dictionary<int, float> { [0] = 0f, [20] = 0.5f, [40] = 1.5f, [60] = 3.5f, [75] = 3.5f };
        foreach (var (tubes, rise) in rises)
        {
            framed.GrowTo(tubes);
            framed.Settle();
            Assert.Equal(restHeight + rise, framed.Rig.rootPosY, 3);

            // A second of running at that size, frame by frame.
            for (int frame = 0; frame < 60; frame++)
            {
                var body = framed.Character();
                var stack = tubes > 0 ? framed.StackBox() : body;
                var score = framed.ScoreRect;
                string seen = $"{SceneNames.MapLevel(level)}, {tubes} tubes: body {body}, stack {stack}, score from y {score.Y:0}";
                Assert.True(body.Inside(W, H), seen);
                Assert.True(stack.Inside(W, H), seen);
                Assert.True(stack.Top < score.Y, seen);
                framed.Game.Step();
            }
        }
    }

    [Theory]
    [MemberData(nameof(LadderCases))]
    public void The_run_up_frames_the_character_the_stack_and_every_step_label_ahead(int level, int tubes)
    {
        using var framed = new FramedLevel(level);
        RunUp(framed, level, tubes);
    }

    [Theory]
    [MemberData(nameof(LadderCases))]
    public void The_side_view_frames_the_character_the_stack_it_carried_and_every_step_with_its_labels(int level, int tubes)
    {
        using var framed = new FramedLevel(level);
        SideView(framed, level, tubes);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(1, 80)]
    [InlineData(7, 10)]
    [InlineData(7, 80)]
    public void Both_ladder_views_hold_for_steps_up_to_the_height_of_eighty_tubes(int level, int tubes)
    {
        string dir = GameTestHost.NewDataDirectory();
        try
        {
            WriteLevelsWithSteps(dir, TallestStepHeights);
            using (var framed = new FramedLevel(level, levelsDirectory: dir))
            {
                Assert.Equal(22f, framed.Ladders[^1].Transform.Find("Plank")!.Position.Y + (TrackPrefabs.StepThickness * 0.5f), 3);
                RunUp(framed, level, tubes);
            }

            using (var framed = new FramedLevel(level, levelsDirectory: dir))
            {
                SideView(framed, level, tubes);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void RunUp(FramedLevel framed, int level, int tubes)
    {
        framed.GrowTo(tubes);
        Assert.True(framed.RunPast("StartEOL1"), "the road never ended");
        Assert.True(
            framed.Game.Host.RunUntil(() => framed.Camera.Transform.LocalPosition == CameraFollow.LadderPosition, 2f),
            "the run-up view never settled");
        var score = framed.ScoreRect;
        float playerZ = framed.Player.Transform.Position.Z;
        int checkedSteps = 0;
        foreach (var step in framed.Ladders)
        {
            if (step.Transform.Position.Z <= playerZ)
            {
                continue;
            }

            checkedSteps++;
            foreach (var label in new[] { step.txtMultiplierLadder!, step.txtMultiplierFlag! })
            {
                var box = framed.Label(label);
                string seen = $"{SceneNames.MapLevel(level)}, {tubes} tubes, step at z {step.Transform.Position.Z:0}, {label.Name} '{label.Text}': {box}, score from y {score.Y:0}";
                Assert.False(string.IsNullOrEmpty(label.Text), seen);
                Assert.True(box.Height >= MinLabelPixels, seen);
                Assert.True(box.Inside(W, H), seen);
                Assert.False(box.Overlaps(score), seen);
                Assert.True(framed.Facing(label) > 0.95f, seen + $", facing {framed.Facing(label):0.00}");
            }
        }

        Assert.True(checkedSteps >= 4, $"only {checkedSteps} steps ahead when the view settled");

        // On past the last step, frame by frame, until the side view takes over.
        float end = MathF.Min(framed.Ladders[^1].Transform.Position.Z + 4f, framed.TriggerZ("AddTubesEOL1"));
        while (framed.Player.Transform.Position.Z < end)
        {
            var body = framed.Character();
            var stack = framed.StackBox();
            string seen = $"{SceneNames.MapLevel(level)}, {tubes} tubes, run-up at z {framed.Player.Transform.Position.Z:0.0}: body {body}, stack {stack}";
            Assert.True(body.Height >= MinCharacterPixels, seen);
            Assert.True(body.Inside(W, H), seen);
            Assert.True(stack.Inside(W, H), seen);
            Assert.True(stack.Top < score.Y, seen);
            framed.Game.Step();
        }
    }

    private static void SideView(FramedLevel framed, int level, int tubes)
    {
        framed.GrowTo(tubes);
        Assert.True(framed.RunPast("AddTubesEOL1"), "the end of the ladders never came");
        int carried = framed.Stack.NumOfTubes;
        Assert.True(
            framed.Game.Host.RunUntil(() => framed.Camera.Transform.LocalPosition == CameraFollow.EndEOL1Position, 2f),
            "the side view never settled");

        var body = framed.Character();
        var stack = framed.StackBox(carried);
        string seen = $"{SceneNames.MapLevel(level)}, {tubes} tubes, side view: body {body}, carried stack {stack}";
        Assert.True(body.Height >= MinCharacterPixels, seen);
        Assert.True(body.Inside(W, H), seen);
        Assert.True(stack.Inside(W, H), seen);
        Assert.False(stack.Overlaps(framed.ScoreRect), seen + $", score {framed.ScoreRect}");

        // Every step is in the picture: the ones the stack tipped over and the ones it stopped
        // under. A tipped step lies across the road with its plank pointing down into the water,
        // so only the label that hangs outside its pole is still above the road to be read.
        int tipped = 0;
        foreach (var step in framed.Ladders)
        {
            bool down = framed.IsTipped(step);
            tipped += down ? 1 : 0;
            var labels = down ? new[] { step.txtMultiplierFlag! } : new[] { step.txtMultiplierLadder!, step.txtMultiplierFlag! };
            foreach (var label in labels)
            {
                var box = framed.Label(label);
                string where = $"{seen}, {(down ? "tipped" : "standing")} step at z {step.Transform.Position.Z:0.0}, {label.Name} '{label.Text}' at height {label.Transform.Position.Y:0.0}: {box}";
                Assert.False(string.IsNullOrEmpty(label.Text), where);
                Assert.True(label.Transform.Position.Y > 0.5f, where);
                Assert.True(box.Height >= MinLabelPixels, where);
                Assert.True(box.Inside(W, H), where);
                Assert.True(framed.Facing(label) > 0.95f, where + $", facing {framed.Facing(label):0.00}");
            }
        }

        Assert.Equal(framed.StepsReachedBy(carried), tipped);
    }

    /// <summary>Copies the seven level files into <paramref name="dir"/> with the steps at <paramref name="heights"/>.</summary>
    private static void WriteLevelsWithSteps(string dir, float[] heights)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        for (int level = 1; level <= 7; level++)
        {
            string source = ContentPaths.LevelFile(level);
            var root = JsonNode.Parse(File.ReadAllText(source), documentOptions: options)!;
            var ladders = root["ladders"]!.AsArray();
            for (int i = 0; i < ladders.Count && i < heights.Length; i++)
            {
                ladders[i]!["height"] = heights[i];
            }

            File.WriteAllText(Path.Combine(dir, Path.GetFileName(source)), root.ToJsonString());
        }
    }
}
