using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;

namespace TubeDive.Game.Demo;

/// <summary>
/// Launches a rocket every <see cref="LaunchEvery"/> seconds from a seeded place on the ground;
/// at its peak it bursts into <see cref="SparksPerBurst"/> falling sparks and a particle shower.
/// Rockets and sparks come from fixed pools, and every body's physics switches itself off, so
/// however long the show runs its cost stays flat.
/// </summary>
public sealed class FireworksShow : Component
{
    public const float LaunchEvery = 0.45f;
    public const int SparksPerBurst = 24;

    /// <summary>Seconds a spark is simulated before its physics switches off.</summary>
    public const float SparkSeconds = 2.5f;

    /// <summary>Seconds a rocket is simulated at most (one that never peaks still stops).</summary>
    public const float RocketSeconds = 4f;

    private static readonly Color[] Colors =
    [
        Color.FromHex("#FF5A5F"), Color.FromHex("#FFD23F"), Color.FromHex("#3EC1D3"),
        Color.FromHex("#9B5DE5"), Color.FromHex("#5CFF8F"), Color.FromHex("#FF8C42"),
    ];

    /// <summary>The pools, set by the scene builder.</summary>
    public FireworkRocket[] rockets = [];

    public FireworkSpark[] sparks = [];

    /// <summary>One shower per rocket, set by the scene builder.</summary>
    public ParticleSystem[] showers = [];

    /// <summary>The counters' text, set by the scene builder.</summary>
    public Text? counters;

    private float _untilLaunch;
    private int _nextSpark;
    private int _bursts;
    private float _untilCounters;

    /// <summary>Bursts so far.</summary>
    public int Bursts => _bursts;

    public void Burst(FireworkRocket rocket)
    {
        int index = Array.IndexOf(rockets, rocket);
        Vector3 at = rocket.Transform.Position;
        rocket.body!.SwitchOff();
        rocket.GameObject.SetActive(false);
        _bursts++;

        Color color = Colors[Random.Range(0, Colors.Length)];
        for (int i = 0; i < SparksPerBurst; i++)
        {
            FireworkSpark spark = sparks[_nextSpark];
            _nextSpark = (_nextSpark + 1) % sparks.Length;
            spark.GameObject.SetActive(true);
            spark.Transform.Position = at;
            Vector3 direction = Random.InsideUnitSphere;
            if (direction.LengthSquared() < 1e-4f)
            {
                direction = Vector3.UnitY;
            }

            spark.Fly(color, Vector3.Normalize(direction) * Random.Range(4f, 7f), SparkSeconds);
        }

        if (index >= 0 && index < showers.Length)
        {
            var shower = showers[index];
            shower.Transform.Position = at;
            shower.StartColor = color;
            shower.Emit(shower.BurstCount);
        }
    }

    protected override void Update()
    {
        _untilLaunch -= Time.DeltaTime;
        if (_untilLaunch <= 0f)
        {
            _untilLaunch += LaunchEvery;
            Launch();
        }

        _untilCounters -= Time.DeltaTime;
        if (_untilCounters <= 0f && counters != null)
        {
            // Four times a second is enough to read, and keeps the text's cost off most frames.
            _untilCounters = 0.25f;
            counters.Value = $"bursts {_bursts}   bodies moving {Physics.MovingBodyCount} of {Physics.DynamicBodyCount}";
        }
    }

    private void Launch()
    {
        foreach (FireworkRocket rocket in rockets)
        {
            if (rocket.GameObject.ActiveSelf)
            {
                continue;
            }

            rocket.GameObject.SetActive(true);
            rocket.Transform.Position = new Vector3(Random.Range(-4f, 4f), 0.3f, Random.Range(-2f, 4f));
            rocket.body!.SwitchOffAfter = RocketSeconds;
            rocket.body.SwitchOn();
            rocket.body.Velocity = new Vector3(Random.Range(-1.5f, 1.5f), Random.Range(13f, 17f), Random.Range(-1f, 1f));
            return;
        }
    }
}
