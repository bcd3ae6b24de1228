using TubeDive.Engine.Animation;
using TubeDive.Game.Content;
using TubeDive.Game.Dive;

namespace TubeDive.Game.Demo;

/// <summary>
/// The skeleton demo's animations for the divers' bones: the dive's own swim and three more made
/// here, so there is something to switch between and to queue. The game's diver set stays as it is.
/// </summary>
public static class SkeletonClips
{
    public const string Swim = EOL2Controller.SwimAnimation;

    public const string Wave = "Wave";

    public const string Idle = "Idle";

    public const string Kick = "Kick";

    public const float WaveLength = 1.2f;

    public const float IdleLength = 2.4f;

    public const float KickLength = 0.6f;

    /// <summary>The clips in the order of keys 1 to 4; Q queues the one after the last on the track.</summary>
    public static readonly IReadOnlyList<string> Order = [Swim, Wave, Idle, Kick];

    private static readonly Lazy<SkeletalAnimationSet> DemoSet = new(CreateAnimations);

    /// <summary>Swim, wave, idle and kick, for both divers.</summary>
    public static SkeletalAnimationSet Animations => DemoSet.Value;

    private static SkeletalAnimationSet CreateAnimations()
    {
        var swim = DiverRig.Animations.Find(Swim)
            ?? throw new InvalidOperationException($"The divers' animations have no '{Swim}' clip.");

        // The right arm raised high beside the head, the forearm swinging to and fro.
        float w = WaveLength;
        var wave = new AnimationClip(Wave, w, loop: true)
            .AnimateRotation("ArmR", new Keyframe(0f, 0f, 0f, 150f), new Keyframe(w / 2f, 0f, 0f, 160f), new Keyframe(w, 0f, 0f, 150f))
            .AnimateRotation("ForearmR", new Keyframe(0f, 0f, 0f, -30f), new Keyframe(w / 4f, 0f, 0f, 30f), new Keyframe(w / 2f, 0f, 0f, -30f), new Keyframe(w * 0.75f, 0f, 0f, 30f), new Keyframe(w, 0f, 0f, -30f))
            .AnimateRotation("ArmL", new Keyframe(0f, 0f, 0f, -12f), new Keyframe(w, 0f, 0f, -12f));

        // Floating still: a slow rise and fall, arms a little out, legs drifting apart and back.
        float i = IdleLength;
        var idle = new AnimationClip(Idle, i, loop: true)
            .AnimatePosition("Body", new Keyframe(0f, 0f, 0f, 0f), new Keyframe(i / 2f, 0f, 0.3f, 0f), new Keyframe(i, 0f, 0f, 0f))
            .AnimateRotation("ArmL", new Keyframe(0f, 0f, 0f, -25f), new Keyframe(i / 2f, 0f, 0f, -35f), new Keyframe(i, 0f, 0f, -25f))
            .AnimateRotation("ArmR", new Keyframe(0f, 0f, 0f, 25f), new Keyframe(i / 2f, 0f, 0f, 35f), new Keyframe(i, 0f, 0f, 25f))
            .AnimateRotation("ForearmL", new Keyframe(0f, 0f, 0f, 10f), new Keyframe(i, 0f, 0f, 10f))
            .AnimateRotation("ForearmR", new Keyframe(0f, 0f, 0f, -10f), new Keyframe(i, 0f, 0f, -10f))
            .AnimateRotation("LegL", new Keyframe(0f, 0f, 0f, -4f), new Keyframe(i / 2f, 0f, 0f, -9f), new Keyframe(i, 0f, 0f, -4f))
            .AnimateRotation("LegR", new Keyframe(0f, 0f, 0f, 4f), new Keyframe(i / 2f, 0f, 0f, 9f), new Keyframe(i, 0f, 0f, 4f));

        // One hard kick: the legs sweep apart, snap back together past the middle and settle
        // where they began, the flippers trailing.
        float k = KickLength;
        var kick = new AnimationClip(Kick, k, loop: false)
            .AnimateRotation("LegL", new Keyframe(0f, 0f, 0f, 0f), new Keyframe(k * 0.4f, 0f, 0f, -30f), new Keyframe(k * 0.7f, 0f, 0f, 6f), new Keyframe(k, 0f, 0f, 0f))
            .AnimateRotation("LegR", new Keyframe(0f, 0f, 0f, 0f), new Keyframe(k * 0.4f, 0f, 0f, 30f), new Keyframe(k * 0.7f, 0f, 0f, -6f), new Keyframe(k, 0f, 0f, 0f))
            .AnimateRotation("FlipperL", new Keyframe(0f, 0f, 0f, 0f), new Keyframe(k * 0.4f, 0f, 0f, 15f), new Keyframe(k * 0.7f, 0f, 0f, -20f), new Keyframe(k, 0f, 0f, 0f))
            .AnimateRotation("FlipperR", new Keyframe(0f, 0f, 0f, 0f), new Keyframe(k * 0.4f, 0f, 0f, -15f), new Keyframe(k * 0.7f, 0f, 0f, 20f), new Keyframe(k, 0f, 0f, 0f));

        return new SkeletalAnimationSet("diver demo").Add(swim).Add(wave).Add(idle).Add(kick);
    }
}
