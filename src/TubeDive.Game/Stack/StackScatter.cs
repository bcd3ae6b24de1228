using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Stack;

/// <summary>
/// The carried stack coming apart when the character goes down: every drawn segment flies off
/// from where it stands, on a throw of its own (a seeded spread, the column toppling to one
/// side, higher tubes thrown further), falls, lands on the road or drops past its edge into the
/// sea, and shrinks away; then each segment is put back at its place in the stack and the stack
/// is switched off, as if it had been hidden at once. The segments are the stack's own, so a
/// fall makes no object and leaves none behind. The motion is a function of time, in world
/// space (the character has stopped).
/// </summary>
internal sealed class StackScatter
{
    /// <summary>How long the fall shows, in seconds; the fail screen opens after it.</summary>
    public const float Duration = 1.9f;

    /// <summary>The last part of <see cref="Duration"/> over which the pieces shrink away.</summary>
    public const float ShrinkTime = 0.4f;

    public const float Gravity = 20f;

    /// <summary>How far above the road a landed piece rests (about a tube's radius).</summary>
    public const float RestHeight = 0.15f;

    private Piece[] _pieces = Array.Empty<Piece>();
    private int _count;
    private double _startedAt;

    public bool IsRunning { get; private set; }

    /// <summary>Pieces thrown by the running fall.</summary>
    public int Count => _count;

    /// <summary>
    /// Throws the first <paramref name="shown"/> segments of <paramref name="segments"/>.
    /// <paramref name="ground"/> is the road's height; pieces landing outside
    /// [<paramref name="roadLeft"/>, <paramref name="roadRight"/>] (world x) fall on past it
    /// (an empty range means the road is everywhere).
    /// </summary>
    public void Start(List<GameObject> segments, int shown, int seed, double now, float ground, float roadLeft, float roadRight)
    {
        Finish();
        int n = Math.Min(shown, segments.Count);
        if (_pieces.Length < n)
        {
            _pieces = new Piece[Math.Max(n, 16)];
        }

        float side = ScatterNoise.Unit(seed, -1, 0) < 0.5f ? -1f : 1f;
        float baseY = n > 0 ? segments[0].Transform.Position.Y : ground;
        for (int i = 0; i < n; i++)
        {
            var segment = segments[i];
            var t = segment.Transform;
            var p0 = t.Position;
            float height = p0.Y - baseY;

            // The column topples to one side: the higher a tube, the harder it is thrown that way.
            var v = new Vector3(
                (ScatterNoise.Signed(seed, i, 1) * 1.6f) + (side * height * 0.07f),
                1.5f + (ScatterNoise.Unit(seed, i, 2) * 3f),
                (ScatterNoise.Signed(seed, i, 3) * 1.5f) - (height * 0.04f));
            float floor = ground + RestHeight;
            float landAt = LandingTime(p0.Y - floor, v.Y);
            float landX = p0.X + (v.X * landAt);
            bool onRoad = !(roadRight > roadLeft) || (landX >= roadLeft && landX <= roadRight);
            var axis = Vector3.Normalize(new Vector3(ScatterNoise.Signed(seed, i, 4), 0.2f, ScatterNoise.Signed(seed, i, 5) + 0.01f));
            float spin = 4f + (ScatterNoise.Unit(seed, i, 6) * 7f);
            _pieces[i] = new Piece(segment, t.LocalPosition, t.LocalRotation, t.LocalScale, p0, t.Rotation, v, axis, spin, onRoad ? landAt : float.PositiveInfinity);
        }

        _count = n;
        _startedAt = now;
        IsRunning = n > 0;
        if (IsRunning)
        {
            Step(now);
        }
    }

    /// <summary>Moves the pieces to where they are at <paramref name="now"/>; false once the fall has ended.</summary>
    public bool Step(double now)
    {
        if (!IsRunning)
        {
            return false;
        }

        float t = (float)(now - _startedAt);
        if (t >= Duration)
        {
            Finish();
            return false;
        }

        float shrink = t < Duration - ShrinkTime ? 1f : (Duration - t) / ShrinkTime;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _pieces[i];
            if (!p.Segment.IsAlive)
            {
                continue;
            }

            var trans = p.Segment.Transform;
            float flight = t < p.LandAt ? t : p.LandAt;
            var at = p.Start + (p.Velocity * flight) + new Vector3(0f, -0.5f * Gravity * flight * flight, 0f);
            if (t > p.LandAt)
            {
                // Landed: it skids a little further along the road and comes to rest.
                float after = t - p.LandAt;
                float skid = (1f - MathF.Exp(-6f * after)) / 6f;
                at += new Vector3(p.Velocity.X * skid, 0f, p.Velocity.Z * skid);
            }

            trans.SetPositionAndRotation(at, p.Rotation * Quaternion.CreateFromAxisAngle(p.Axis, p.Spin * flight));
            trans.LocalScale = p.Scale * shrink;
        }

        return true;
    }

    /// <summary>Puts every thrown segment back at its place in the stack, at its own size.</summary>
    public void Finish()
    {
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _pieces[i];
            if (p.Segment.IsAlive)
            {
                p.Segment.Transform.SetLocalPositionAndRotation(p.LocalPosition, p.LocalRotation);
                p.Segment.Transform.LocalScale = p.Scale;
            }
        }

        Array.Clear(_pieces, 0, _count);
        _count = 0;
        IsRunning = false;
    }

    // The time at which a throw from `above` over the floor going up at `vy` comes down onto it.
    private static float LandingTime(float above, float vy)
    {
        if (above <= 0f)
        {
            return 0f;
        }

        return (vy + MathF.Sqrt((vy * vy) + (2f * Gravity * above))) / Gravity;
    }

    private readonly record struct Piece(
        GameObject Segment,
        Vector3 LocalPosition,
        Quaternion LocalRotation,
        Vector3 Scale,
        Vector3 Start,
        Quaternion Rotation,
        Vector3 Velocity,
        Vector3 Axis,
        float Spin,
        float LandAt);
}
