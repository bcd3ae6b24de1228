using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Stack;

/// <summary>
/// A pickup's model bobbing up and down (eased in and out, there and back) and turning once
/// about its upright axis at an even pace, for as long as it lies on the road. The pose is a
/// function of the scene time since the model woke, not two endless animations per pickup:
/// every pickup that woke in the same frame has the same pose, so it is worked out once a frame
/// and the rest only copy it.
/// </summary>
public sealed class PickupSpin : Component
{
    /// <summary>How far above its resting place the model rises at the top of a bob.</summary>
    public float bobHeight;

    /// <summary>Seconds from the bottom of a bob to its top (and as many back down).</summary>
    public float bobSeconds;

    /// <summary>Seconds for one whole turn.</summary>
    public float turnSeconds;

    // The last pose worked out on this thread, and what it was worked out from.
    [ThreadStatic]
    private static PoseMemo s_memo;

    private double _zeroTime;
    private Vector3 _restPosition;
    private Vector3 _restAngles;

    /// <summary>
    /// The model's local position and rotation <paramref name="elapsed"/> seconds after it started
    /// from <paramref name="restPosition"/> and <paramref name="restAngles"/> (Euler degrees).
    /// </summary>
    public static void PoseAt(double elapsed, Vector3 restPosition, Vector3 restAngles, float bobHeight, float bobSeconds, float turnSeconds, out Vector3 position, out Quaternion rotation)
    {
        ref PoseMemo memo = ref s_memo;
        if (memo.Valid && memo.Elapsed == elapsed && memo.RestPosition == restPosition && memo.RestAngles == restAngles
            && memo.BobHeight == bobHeight && memo.BobSeconds == bobSeconds && memo.TurnSeconds == turnSeconds)
        {
            position = memo.Position;
            rotation = memo.Rotation;
            return;
        }

        // Up on even bobs, back down on odd ones.
        float bob = 0f;
        if (bobSeconds > 0f)
        {
            double loop = Math.Floor(elapsed / bobSeconds);
            float t = (float)((elapsed - (loop * bobSeconds)) / bobSeconds);
            if (((long)loop & 1L) == 1L)
            {
                t = 1f - t;
            }

            bob = (1f - MathF.Cos(MathF.PI * t)) / 2f;
        }

        float turn = 0f;
        if (turnSeconds > 0f)
        {
            double loop = Math.Floor(elapsed / turnSeconds);
            turn = (float)((elapsed - (loop * turnSeconds)) / turnSeconds);
        }

        position = restPosition with { Y = Between(restPosition.Y, restPosition.Y + bobHeight, bob) };
        Vector3 angles = restAngles with { Y = Between(restAngles.Y, restAngles.Y + 360f, turn) };
        rotation = EngineMath.FromEuler(angles);
        memo = new PoseMemo
        {
            Valid = true,
            Elapsed = elapsed,
            RestPosition = restPosition,
            RestAngles = restAngles,
            BobHeight = bobHeight,
            BobSeconds = bobSeconds,
            TurnSeconds = turnSeconds,
            Position = position,
            Rotation = rotation,
        };
    }

    protected override void Awake()
    {
        // Timed as a tween started now would be: from the start of this frame if its tweens are still to move.
        _zeroTime = Time.AnimationStartTime;
        _restPosition = Transform.LocalPosition;
        _restAngles = Transform.LocalEulerAngles;
    }

    protected override void Update()
    {
        PoseAt(Time.TimeAsDouble - _zeroTime, _restPosition, _restAngles, bobHeight, bobSeconds, turnSeconds, out Vector3 position, out Quaternion rotation);
        Transform.LocalPosition = position;
        Transform.LocalRotation = rotation;
    }

    // Exact at both ends, so the bottom of a bob is the resting place bit for bit.
    private static float Between(float a, float b, float t) => t == 0f ? a : t == 1f ? b : a + ((b - a) * t);

    private struct PoseMemo
    {
        public bool Valid;
        public double Elapsed;
        public Vector3 RestPosition;
        public Vector3 RestAngles;
        public float BobHeight;
        public float BobSeconds;
        public float TurnSeconds;
        public Vector3 Position;
        public Quaternion Rotation;
    }
}
