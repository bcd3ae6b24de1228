using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Rendering;

/// <summary>
/// Bursts and streams of small particles (sparks, splashes, chips), simulated by the engine in
/// the late update of every frame and drawn by the renderer from <see cref="Particles"/>.
/// </summary>
/// <remarks>
/// <para>A cycle lasts <see cref="Duration"/> seconds: <see cref="Play"/> starts one, which
/// emits <see cref="BurstCount"/> particles at once and then <see cref="EmissionRate"/> per
/// second until the cycle ends; with <see cref="Loop"/> the next cycle (and its burst) follows
/// at once. Each particle starts at the object's position (spread within
/// <see cref="ShapeRadius"/>), flies off per <see cref="Shape"/> at <see cref="StartSpeed"/>,
/// falls by <see cref="GravityModifier"/> × 9.81 units/s², changes from its start colour to
/// <see cref="EndColor"/> and from <see cref="StartSize"/> to <see cref="EndSizeScale"/> times
/// that over its life, and dies after <see cref="StartLifetime"/> seconds. Particles live in
/// world space: moving the object later does not move them.</para>
/// <para>Particles emitted in a frame first show at their start position, at age 0; the
/// frame's scaled delta time ages them from the next frame on. Every random choice comes from
/// the host's random source, so a seeded host replays the same particles. The particle array
/// is made once (<see cref="MaxParticles"/>); emission beyond it is dropped. Switching the
/// object or the component off stops the system and clears its particles.</para>
/// </remarks>
public sealed class ParticleSystem : Component
{
    /// <summary>Gravity, in world units per second², that a <see cref="GravityModifier"/> of 1 gives.</summary>
    public const float Gravity = 9.81f;

    private Particle[] _particles;
    private int _alive;
    private bool _emitting;
    private bool _burstPending;
    private int _emitPending;
    private float _cycleTime;
    private float _rateCarry;
    private float _duration = 1f;
    private float _coneAngle = 25f;

    public ParticleSystem() => _particles = new Particle[100];

    // ---- what a cycle emits ----

    /// <summary>Colour of each new particle (white unless set); a change applies to particles emitted afterwards.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour particles reach at the end of their life; null keeps their start colour.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Seconds each particle lives (1 unless set).</summary>
    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>World units per second at emission (5 unless set).</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>Width in world units at emission (0.2 unless set).</summary>
    public FloatRange StartSize { get; set; } = 0.2f;

    /// <summary>Width at the end of life as a fraction of the start width (1 unless set: constant size).</summary>
    public float EndSizeScale { get; set; } = 1f;

    /// <summary>Multiplies <see cref="Gravity"/> (0 unless set: no fall).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles emitted at the start of each cycle.</summary>
    public int BurstCount { get; set; } = 10;

    /// <summary>Particles per second during a cycle, after the burst (0 unless set).</summary>
    public float EmissionRate { get; set; }

    /// <summary>Seconds of one cycle (1 unless set); at least 0.01.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value >= 0.01f ? value : 0.01f;
    }

    /// <summary>Starts a new cycle when one ends, until <see cref="Stop"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays each time the component is switched on (false unless set).</summary>
    public bool PlayOnAwake { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    /// <summary>Half-angle of the <see cref="ParticleShape.Cone"/> in degrees (25 unless set), within [0, 89].</summary>
    public float ConeAngle
    {
        get => _coneAngle;
        set => _coneAngle = EngineMath.Clamp(value, 0f, 89f);
    }

    /// <summary>New particles start anywhere within this distance of the object's position (0 unless set).</summary>
    public float ShapeRadius { get; set; }

    /// <summary>The most particles alive at once (100 unless set). Setting it clears the live particles.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != _particles.Length)
            {
                _particles = new Particle[value];
                _alive = 0;
            }
        }
    }

    // ---- how it is drawn ----

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>The picture on billboard particles, or null for a soft round dot.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Drawn when true (and enabled on an active object); hidden particles still simulate.</summary>
    public bool Visible { get; set; } = true;

    // ---- state ----

    /// <summary>The live particles, in world space, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    public int ParticleCount => _alive;

    /// <summary>A cycle is running (it ends by itself unless it loops).</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Still emitting, or particles are alive or about to be emitted.</summary>
    public bool IsPlaying => _emitting || _alive > 0 || _emitPending > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    internal int RegistrySlot { get; set; } = -1;

    /// <summary>Starts a new cycle (with its burst) in this frame's simulation; a running one starts over.</summary>
    public void Play()
    {
        _emitting = true;
        _burstPending = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _burstPending = false;
        _emitPending = 0;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles in this frame's simulation, outside any cycle.</summary>
    public void Emit(int count)
    {
        if (count > 0)
        {
            _emitPending += count;
        }
    }

    /// <summary>Advances the particles by <paramref name="deltaTime"/> seconds and emits what is due.</summary>
    internal void Simulate(float deltaTime)
    {
        Age(deltaTime);

        if (_emitting)
        {
            if (_burstPending)
            {
                _burstPending = false;
                Spawn(BurstCount);
            }
            else
            {
                AdvanceCycle(deltaTime);
            }
        }

        if (_emitPending > 0)
        {
            int count = _emitPending;
            _emitPending = 0;
            Spawn(count);
        }
    }

    protected internal override void OnEnable()
    {
        Host.Rendering.ParticleSystems.Add(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void LateUpdate() => Simulate(Time.DeltaTime);

    protected internal override void OnDisable()
    {
        Host.Rendering.ParticleSystems.Remove(this);
        Stop(clear: true);
    }

    private void AdvanceCycle(float deltaTime)
    {
        float from = _cycleTime;
        float to = from + deltaTime;
        while (to >= _duration)
        {
            EmitOverTime(_duration - from);
            if (!Loop)
            {
                _emitting = false;
                _cycleTime = _duration;
                return;
            }

            to -= _duration;
            from = 0f;
            _rateCarry = 0f;
            Spawn(BurstCount);
        }

        EmitOverTime(to - from);
        _cycleTime = to;
    }

    private void EmitOverTime(float seconds)
    {
        if (EmissionRate <= 0f || seconds <= 0f)
        {
            return;
        }

        _rateCarry += EmissionRate * seconds;
        int count = (int)_rateCarry;
        _rateCarry -= count;
        Spawn(count);
    }

    private void Age(float deltaTime)
    {
        if (_alive == 0)
        {
            return;
        }

        Vector3 fall = new Vector3(0f, -Gravity * GravityModifier, 0f) * deltaTime;
        Color? end = EndColor;
        float endScale = EndSizeScale;
        int i = 0;
        while (i < _alive)
        {
            ref Particle p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; look at slot i again.
                _alive--;
                _particles[i] = _particles[_alive];
                continue;
            }

            p.Velocity += fall;
            p.Position += p.Velocity * deltaTime;
            float t = p.Age / p.Lifetime;
            p.Color = end.HasValue ? Color.LerpUnclamped(p.StartColor, end.Value, t) : p.StartColor;
            p.Size = p.StartSize * (1f + ((endScale - 1f) * t));
            i++;
        }
    }

    private void Spawn(int count)
    {
        if (count <= 0 || _alive >= _particles.Length)
        {
            return;
        }

        var random = Random;
        Transform transform = Transform;
        Vector3 origin = transform.Position;
        Quaternion rotation = transform.Rotation;
        float coneSpread = MathF.Tan(_coneAngle * EngineMath.Deg2Rad);
        for (int n = 0; n < count && _alive < _particles.Length; n++)
        {
            Vector3 direction;
            Vector3 v = random.InsideUnitSphere;
            if (Shape == ParticleShape.Cone)
            {
                direction = Vector3.Transform(Vector3.Normalize(new Vector3(v.X * coneSpread, v.Y * coneSpread, 1f)), rotation);
            }
            else
            {
                direction = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitY;
            }

            Vector3 position = origin;
            if (ShapeRadius > 0f)
            {
                position += random.InsideUnitSphere * ShapeRadius;
            }

            float lifetime = Math.Max(1e-4f, StartLifetime.Pick(random));
            float speed = StartSpeed.Pick(random);
            float size = StartSize.Pick(random);
            _particles[_alive++] = new Particle
            {
                Position = position,
                Velocity = direction * speed,
                Color = StartColor,
                StartColor = StartColor,
                Size = size,
                StartSize = size,
                Age = 0f,
                Lifetime = lifetime,
            };
        }
    }
}
