using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Game.Content;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Stack;

/// <summary>The "+1" label's rise, worked out from time, against the tween that used to move it: the same place every frame, and it goes back to the pool in the frame the tween ended.</summary>
public sealed class RisingLabelTests
{
    [Theory]
    [InlineData(true, 60f)] // handed out by game code during a frame
    [InlineData(false, 60f)] // handed out between frames
    [InlineData(true, 144f)]
    [InlineData(false, 24f)]
    public void The_label_rises_as_the_tween_did_and_hides_when_it_ended(bool duringFrame, float framesPerSecond)
    {
        Shower shower = null!;
        using var game = new GameTestHost(new SceneBuildList(new SceneDefinition("Labels", scene =>
        {
            shower = scene.CreateObject("Shower").AddComponent<Shower>();
        })));
        float dt = 1f / framesPerSecond;
        game.Host.RunFrames(10, dt);
        if (duringFrame)
        {
            shower.ShowNext = true;
        }
        else
        {
            shower.Show();
        }

        int frames = 0;
        while (frames < 5 * framesPerSecond)
        {
            game.Host.Step(dt);
            frames++;
            if (shower.Label == null)
            {
                continue;
            }

            Assert.Equal(shower.Tween!.IsAlive, shower.Label.ActiveSelf);
            if (!shower.Label.ActiveSelf)
            {
                break;
            }

            Vector3 d = shower.Label.Transform.LocalPosition - shower.Reference!.LocalPosition;
            Assert.True(d.Length() < 1e-5f, $"frame {frames}: {shower.Label.Transform.LocalPosition}, the tween gave {shower.Reference.LocalPosition}");
        }

        Assert.False(shower.Label!.ActiveSelf);
        Assert.Equal(Vector3.Zero, shower.Label.Transform.LocalPosition);
        float seconds = frames * dt;
        Assert.InRange(seconds, TextNumAddTubeController.RiseDuration - dt - 1e-4f, TextNumAddTubeController.RiseDuration + dt + 1e-4f);
    }

    /// <summary>Makes a label and, beside it, an object moved the way labels used to be.</summary>
    private sealed class Shower : Component
    {
        public bool ShowNext;

        public GameObject? Label { get; private set; }

        public Transform? Reference { get; private set; }

        public Tween? Tween { get; private set; }

        public void Show()
        {
            Label = GameObject.Scene.Instantiate(EffectPrefabs.TubeAddedLabel);
            Reference = GameObject.Scene.CreateObject("Reference").Transform;
            Tween = Reference.DoLocalMove(TextNumAddTubeController.RiseEnd, TextNumAddTubeController.RiseDuration);
        }

        protected override void Update()
        {
            if (ShowNext)
            {
                ShowNext = false;
                Show();
            }
        }
    }
}
