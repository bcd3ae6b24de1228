using System.Numerics;
using TubeDive.Engine.Input;
using TubeDive.Engine.UI;
using TubeDive.Game.Demo;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Demo;

/// <summary>The engine's demo scenes, run headless frame by frame.</summary>
public sealed class DemoSceneTests
{
    private static GameTestHost Open(string name) => DemoHost.Open(name);

    [Fact]
    public void Fireworks_burst_at_their_peak_and_their_bodies_switch_off_so_the_cost_stays_flat()
    {
        using var game = Open("fireworks");
        var show = game.Host.FindObjectOfType<FireworksShow>()!;
        var moving = new List<int>();
        var bodies = new List<int>();
        for (int second = 0; second < 40; second++)
        {
            game.Step(60);
            moving.Add(game.Host.Physics.MovingBodyCount);
            bodies.Add(game.Host.Physics.DynamicBodyCount);
        }

        // A burst every launch or so; the pools' bodies (each joins the world when first used)
        // and no more, the same ones over and over; never more moving than the rockets and the
        // sparks of the bursts a spark's lifetime holds.
        Assert.InRange(show.Bursts, 70, 100);
        Assert.InRange(bodies[^1], FireworksSceneBuilder.SparkPool + 1, FireworksSceneBuilder.RocketPool + FireworksSceneBuilder.SparkPool);
        Assert.Equal(bodies[15], bodies[^1]);
        int bound = FireworksSceneBuilder.RocketPool + ((int)MathF.Ceiling(FireworksShow.SparkSeconds / FireworksShow.LaunchEvery) + 1) * FireworksShow.SparksPerBurst;
        Assert.True(moving.Max() <= bound, $"{moving.Max()} moving, bound {bound}");
        Assert.True(moving.Skip(5).Min() > 0);

        // Every spark that has stopped lies on or above the ground, none below it.
        foreach (var spark in game.Host.FindObjectsOfType<FireworkSpark>())
        {
            Assert.True(spark.Transform.Position.Y > -0.01f, $"{spark.Transform.Position}");
        }
    }

    [Fact]
    public void A_burst_throws_its_sparks_from_where_the_rocket_stopped_climbing()
    {
        using var game = Open("fireworks");
        var show = game.Host.FindObjectOfType<FireworksShow>()!;
        while (show.Bursts == 0)
        {
            game.Step();
        }

        var flying = game.Host.FindObjectsOfType<FireworkSpark>().Where(s => s.GameObject.ActiveSelf).ToList();
        Assert.Equal(FireworksShow.SparksPerBurst, flying.Count);
        Vector3 centre = flying.Aggregate(Vector3.Zero, (sum, s) => sum + s.Transform.Position) / flying.Count;

        // Launched at 13–17 units a second, slowed by drag: it peaks well above the ground.
        Assert.InRange(centre.Y, 7f, 15f);
        Assert.All(flying, s => Assert.True(Vector3.Distance(s.Transform.Position, centre) < 1f));
    }

    [Fact]
    public void Esc_in_a_demo_goes_back_to_the_list_and_its_buttons_open_each_demo()
    {
        using var game = Open("rotation");
        game.Backend.Script.TapKey(Key.Escape);
        game.Step(2);
        Assert.Equal(DemoScenes.ListScene, game.Host.SceneManager.ActiveScene.Name);

        foreach (string name in DemoScenes.Names)
        {
            var opener = game.Host.FindObjectsOfType<DemoOpener>().Single(o => o.buildIndex == DemoScenes.IndexOf(name));
            opener.GameObject.GetComponent<Button>()!.OnClick.Invoke();
            game.Step(2);
            Assert.Equal(name, game.Host.SceneManager.ActiveScene.Name);
            game.Backend.Script.TapKey(Key.Escape);
            game.Step(2);
        }
    }

    [Fact]
    public void The_rotation_demo_turns_every_mesh_about_its_own_axis()
    {
        using var game = Open("rotation");
        var tables = game.Host.FindObjectsOfType<Turntable>().ToList();
        Assert.Equal(Enum.GetValues<Engine.Rendering.PrimitiveMesh>().Length * 3, tables.Count);
        var before = tables.Select(t => t.Transform.LocalRotation).ToList();

        game.Step(30);

        for (int i = 0; i < tables.Count; i++)
        {
            Quaternion turn = tables[i].Transform.LocalRotation * Quaternion.Inverse(before[i]);
            Vector3 axis = Vector3.Normalize(new Vector3(turn.X, turn.Y, turn.Z));
            Assert.True(MathF.Abs(Vector3.Dot(axis, Vector3.Normalize(tables[i].axis))) > 0.999f, $"{tables[i].GameObject.Name} turned about {axis}");
        }
    }
}
