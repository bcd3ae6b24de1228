using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Player;

namespace TubeDive.Game.Stack;

/// <summary>
/// What a hit shows where it lands on the stack, beside the burst at the top: the lost tubes
/// break out as chunks in the kind's colour that fly out, fall and shrink away; the tubes left
/// flash; a red "-N" rises from the contact; and the camera gives a short shake. Everything is
/// made by the scene builder and reused: a hit makes no object. The chunks fly in this object's
/// space (it rides with the character), thrown backwards as if knocked off by the obstacle.
/// </summary>
public sealed class StackHitEffects : Component
{
    /// <summary>The chunk pieces, switched off until a hit throws them; set by the scene builder.</summary>
    public MeshRenderer[] chunks = Array.Empty<MeshRenderer>();

    /// <summary>The "-N" labels, switched off until a hit shows one; set by the scene builder.</summary>
    public TextNumLossController[] lossLabels = Array.Empty<TextNumLossController>();

    /// <summary>The camera's shake, set by the scene builder; none shakes nothing.</summary>
    public CameraShake? cameraShake;

    /// <summary>A hit's own shake: length in seconds and radius in world units.</summary>
    public float shakeDuration = 0.18f;

    public float shakeAmount = 0.12f;

    /// <summary>The tint the tubes flash to, and how long the flash lasts.</summary>
    public Color flashColor = new(1f, 0.3f, 0.25f, 1f);

    public float flashDuration = 0.3f;

    /// <summary>Chunk colours per kind.</summary>
    public Color bambooColor = new(0.43f, 0.75f, 0.27f, 1f);

    public Color plasticColor = new(1f, 0.48f, 0.1f, 1f);

    /// <summary>How long a chunk flies, in seconds.</summary>
    public float chunkLife = 0.8f;

    /// <summary>Where the "-N" shows, beside the contact on the side away from the "+1" labels.</summary>
    public Vector3 labelOffset = new(-1.1f, 0.2f, 0f);

    private const float Gravity = 18f;

    private readonly StackFlash _flash = new();
    private Chunk[] _flying = Array.Empty<Chunk>();
    private Vector3[] _chunkScale = Array.Empty<Vector3>();
    private int _hits;
    private int _inFlight;

    /// <summary>Hits shown so far in the level; each one's spread comes from its number.</summary>
    public int HitsShown => _hits;

    /// <summary>Whether the tubes are flashing.</summary>
    public bool IsFlashing => _flash.IsRunning;

    /// <summary>Chunks still flying.</summary>
    public int ChunksInFlight => _inFlight;

    /// <summary>
    /// Shows a hit that took <paramref name="lost"/> tubes of <paramref name="kind"/> from
    /// <paramref name="contact"/> (world) up, over a span of <paramref name="span"/> world units;
    /// <paramref name="left"/> and <paramref name="shown"/> are the segments of the column that
    /// remain drawn, which flash.
    /// </summary>
    internal void ShowHit(Vector3 contact, float span, int lost, TubeType kind, List<GameObject> left, int shown)
    {
        if (lost <= 0)
        {
            return;
        }

        double now = Time.TimeAsDouble;
        int seed = ++_hits;
        var local = Transform.InverseTransformPoint(contact);
        ThrowChunks(local, span, lost, kind == TubeType.BambooPipe ? bambooColor : plasticColor, seed, now);
        ShowLabel(lost, local + labelOffset, now);
        _flash.Start(left, shown, flashColor, flashDuration, now);
        cameraShake?.ShakeCamera(shakeDuration, shakeAmount);
    }

    /// <summary>Ends the flash at once, the tubes in their own colours.</summary>
    public void EndFlash() => _flash.Finish();

    protected override void Awake()
    {
        _flying = new Chunk[chunks.Length];
        _chunkScale = new Vector3[chunks.Length];
        for (int i = 0; i < chunks.Length; i++)
        {
            _chunkScale[i] = chunks[i].Transform.LocalScale;
            chunks[i].GameObject.SetActive(false);
        }

        for (int i = 0; i < lossLabels.Length; i++)
        {
            lossLabels[i].GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        double now = Time.TimeAsDouble;
        _flash.Step(now);
        if (_inFlight > 0)
        {
            StepChunks(now);
        }
    }

    protected override void OnDisable() => _flash.Finish();

    private void ThrowChunks(Vector3 from, float span, int lost, Color color, int seed, double now)
    {
        int want = Math.Clamp(lost * 2, 2, chunks.Length);
        for (int k = 0; k < want; k++)
        {
            int i = FreeChunk();
            if (i < 0)
            {
                return;
            }

            float u = (k + 0.5f) / want;
            var start = from + new Vector3(0f, span * u, 0f);
            var velocity = new Vector3(
                ScatterNoise.Signed(seed, k, 0) * 3.5f,
                2.5f + (ScatterNoise.Unit(seed, k, 1) * 3f),
                -3f - (ScatterNoise.Unit(seed, k, 2) * 4f));
            var axis = Vector3.Normalize(new Vector3(ScatterNoise.Signed(seed, k, 3), 0.3f, ScatterNoise.Signed(seed, k, 4) + 0.01f));
            float spin = 6f + (ScatterNoise.Unit(seed, k, 5) * 8f);
            _flying[i] = new Chunk(true, now, start, velocity, axis, spin);
            _inFlight++;
            var renderer = chunks[i];
            renderer.Material.Color = color;
            var t = renderer.Transform;
            t.LocalPosition = start;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = _chunkScale[i];
            renderer.GameObject.SetActive(true);
        }
    }

    // A free chunk, or -1 when every one is flying (a second hit close behind shows fewer).
    private int FreeChunk()
    {
        for (int i = 0; i < _flying.Length; i++)
        {
            if (!_flying[i].Flying)
            {
                return i;
            }
        }

        return -1;
    }

    private void StepChunks(double now)
    {
        for (int i = 0; i < _flying.Length; i++)
        {
            ref var c = ref _flying[i];
            if (!c.Flying)
            {
                continue;
            }

            float t = (float)(now - c.StartedAt);
            var trans = chunks[i].Transform;
            if (t >= chunkLife)
            {
                c = default;
                _inFlight--;
                trans.LocalScale = _chunkScale[i];
                chunks[i].GameObject.SetActive(false);
                continue;
            }

            trans.LocalPosition = c.Start + (c.Velocity * t) + new Vector3(0f, -0.5f * Gravity * t * t, 0f);
            trans.LocalRotation = Quaternion.CreateFromAxisAngle(c.Axis, c.Spin * t);

            // Full size for the first half, then shrinking away to nothing.
            float half = chunkLife * 0.5f;
            float k = t < half ? 1f : 1f - ((t - half) / half);
            trans.LocalScale = _chunkScale[i] * k;
        }
    }

    private void ShowLabel(int lost, Vector3 at, double now)
    {
        TextNumLossController? pick = null;
        for (int i = 0; i < lossLabels.Length; i++)
        {
            var label = lossLabels[i];
            if (label.IsFree)
            {
                pick = label;
                break;
            }

            if (pick == null || label.ShownAt < pick.ShownAt)
            {
                pick = label;
            }
        }

        pick?.Show(lost, at, now);
    }

    private readonly record struct Chunk(bool Flying, double StartedAt, Vector3 Start, Vector3 Velocity, Vector3 Axis, float Spin);
}
