/*
 * Runs small physics scenes and checks which trigger enters are reported, to whom and in what
 * order. A test builds a host, usually through a scene callback, and hangs listeners on chosen
 * objects; these append "receiver<other" entries to the shared journal while the host is stepped.
 * Movement comes either from setting a position between steps or from a FixedHook that places an
 * object as a function of the step number n. The assertions then compare the journal, often entry
 * by entry, so both the order of messages and the set of listening objects matter. The first two
 * tests share PlayerAndGate, which returns a host whose next step is the first to see an overlap.
 */
using System.Numerics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Physics;

/// <summary>When an enter fires: once per start of overlap, for pairs with a trigger and a body, with dead and switched-off colliders left out.</summary>
public sealed class TriggerEnterTests
{
    /// <summary>
    /// Frame length in seconds. Tests that tie frames to step numbers, such as 72 frames for two
    /// turns of a bar, take a frame of this length to run one fixed step.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the journal starts empty
    /// without any cleanup between cases.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>
    /// Names the switch that the toggle test throws. The gate has no body, so only the player has a
    /// body entry.
    /// </summary>
    public enum Toggle
    {
        PlayerCollider,
        PlayerObject,
        PlayerBody,
        GateCollider,
        GateObject,
    }

    [Fact]
    public void An_enter_fires_once_while_overlapping_and_again_after_leaving_and_coming_back()
    {
        using var host = PlayerAndGate(out var player, out _);
        host.RunFrames(5, Step);
        // One overlap gives two entries because both objects listen. Five frames of contact add
        // nothing after the first pair.
        Assert.Equal(["gate<player", "player<gate"], _journal);

        player.Transform.Position = new Vector3(0f, 0f, 5f);
        host.RunFrames(3, Step);
        // Leaving is silent, so the count stays at 2, but it must clear the remembered pair or the
        // return below would not enter again.
        Assert.Equal(2, _journal.Count);

        player.Transform.Position = Vector3.Zero;
        host.RunFrames(3, Step);
        Assert.Equal(["gate<player", "player<gate", "gate<player", "player<gate"], _journal);
    }

    [Theory]
    [InlineData(Toggle.PlayerCollider, false)]
    [InlineData(Toggle.PlayerObject, false)]
    [InlineData(Toggle.PlayerBody, false)]
    [InlineData(Toggle.GateCollider, false)]
    [InlineData(Toggle.GateObject, false)]
    [InlineData(Toggle.PlayerCollider, true)]
    [InlineData(Toggle.PlayerObject, true)]
    [InlineData(Toggle.PlayerBody, true)]
    [InlineData(Toggle.GateCollider, true)]
    [InlineData(Toggle.GateObject, true)]
    public void Switching_off_drops_the_pair_and_switching_on_while_still_overlapping_enters_again(Toggle toggle, bool withinOneFrame)
    {
        using var host = PlayerAndGate(out var player, out var gate);
        // This step uses up the first enter, so whatever is in the journal after the clear comes
        // from the toggling alone.
        host.Step(Step);
        Assert.Equal(2, _journal.Count);
        _journal.Clear();

        // Wraps the chosen switch in one delegate so that all ten cases share the steps below. The
        // default arm is GateObject.
        Action<bool> set = toggle switch
        {
            Toggle.PlayerCollider => on => player.GetComponent<Collider>()!.Enabled = on,
            Toggle.PlayerObject => on => player.SetActive(on),
            Toggle.PlayerBody => on => player.GetComponent<Rigidbody>()!.Enabled = on,
            Toggle.GateCollider => on => gate.GetComponent<Collider>()!.Enabled = on,
            _ => on => gate.SetActive(on),
        };

        set(false);
        // When withinOneFrame is true, off and on happen with no step between them. A pair check
        // that only looked at the state during steps would see no change, yet a new enter is still
        // expected.
        if (!withinOneFrame)
        {
            host.RunFrames(3, Step);
            Assert.Empty(_journal);
        }

        set(true);
        host.RunFrames(3, Step);
        Assert.Equal(["gate<player", "player<gate"], _journal);
    }

    [Fact]
    public void Static_colliders_never_pair_even_when_one_moves_into_another()
    {
        // Three objects without a body: a and b overlap from the start, and c slides towards them.
        // The position is 5 - n * 0.5, so c is on b at n = 9 (x = 0.5), on a at n = 10 (x = 0),
        // and past both by n = 20.
        using var host = TestHosts.Running(scene =>
        {
            var a = scene.CreateObject("a");
            a.Box(trigger: true);
            a.Listen(_journal);
            var b = scene.CreateObject("b").Place(0.5f, 0f, 0f);
            b.Sphere(0.5f, trigger: true);
            b.Listen(_journal);
            var c = scene.CreateObject("c").Place(5f, 0f, 0f);
            c.Box();
            c.Listen(_journal);
            scene.CreateObject("mover").AddComponent<FixedHook>().Step = n => c.Transform.Position = new Vector3(5f - (n * 0.5f), 0f, 0f);
        });

        host.RunFrames(20, Step);

        Assert.Empty(_journal);
    }

    [Fact]
    public void Two_solid_colliders_never_pair_nor_do_two_colliders_of_one_body()
    {
        using var host = TestHosts.Running(scene =>
        {
            var player = scene.CreateObject("player").Body();
            player.Sphere(0.5f);
            player.Listen(_journal);
            var sensor = scene.CreateObject("sensor", player.Transform);
            sensor.Sphere(0.4f, trigger: true);
            // The sensor belongs to the player's body but gets its own messages. The player
            // listens too, yet no entry names it as receiver, so a child's enter is not passed up
            // to the object holding the body.
            sensor.Listen(_journal);
            var wall = scene.CreateObject("wall").Place(0.5f, 0f, 0f);
            wall.Box();
            wall.Listen(_journal);
            var cart = scene.CreateObject("cart").Place(-0.5f, 0f, 0f).Body();
            cart.Box();
            cart.Listen(_journal);
        });

        host.RunFrames(3, Step);

        // Only the sensor pairs: with the wall and the cart, not with its own body's ball; no solid pair at all.
        Assert.Equal(["sensor<wall", "wall<sensor", "sensor<cart", "cart<sensor"], _journal);
    }

    [Fact]
    public void Two_bodies_pair_with_each_other()
    {
        using var host = TestHosts.Running(scene =>
        {
            var player = scene.CreateObject("player").Body();
            player.Sphere(0.5f);
            player.Listen(_journal);
            var creature = scene.CreateObject("creature").Place(0f, 0f, 3f).Body();
            creature.Box(trigger: true);
            creature.Listen(_journal);
            // The creature moves half a unit a step, from z = 3 to the player's centre at n = 6
            // and on to z = -2 at n = 10. It overlaps during several steps but still enters once.
            creature.AddComponent<FixedHook>().Step = n => creature.Transform.Position = new Vector3(0f, 0f, 3f - (n * 0.5f));
        });

        host.RunFrames(10, Step);

        Assert.Equal(["creature<player", "player<creature"], _journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_destroyed_in_the_step_it_would_enter_drops_out_at_once(bool componentOnly)
    {
        using var host = TestHosts.Running(scene =>
        {
            var player = scene.CreateObject("player").Place(0f, 0f, -3f).Body();
            player.Sphere(0.5f);
            player.Listen(_journal);
            var gate = scene.CreateObject("gate");
            var box = gate.Box(trigger: true);
            gate.Listen(_journal);
            var hook = player.AddComponent<FixedHook>();
            hook.Step = n =>
            {
                if (n == 3)
                {
                    // The move creates the overlap and the destroy follows in the same callback,
                    // before pairs are reported. If destruction only took effect at the end of the
                    // frame, the enter would still be logged.
                    player.Transform.Position = Vector3.Zero;
                    if (componentOnly)
                    {
                        hook.Destroy(box);
                    }
                    else
                    {
                        hook.Destroy(gate);
                    }
                }
            };
        });

        host.RunFrames(6, Step);

        Assert.Empty(_journal);
        // The player's ball is the one collider left, whether the box alone or the whole gate was
        // destroyed.
        Assert.Equal(1, host.Physics.ColliderCount);
    }

    [Fact]
    public void A_capsule_that_grows_at_run_time_starts_touching_an_obstacle_above_it()
    {
        // Stays 0 if the bar never enters, which cannot be mistaken for the expected step.
        int enteredAt = 0;
        using var host = TestHosts.Running(scene =>
        {
            // The tube stack: a capsule standing on the ground, a quarter unit taller every step.
            var stack = scene.CreateObject("stack").Body();
            var capsule = stack.Capsule(0.3f, 0.5f);
            capsule.Center = new Vector3(0f, 0.25f, 0f);
            var hook = stack.AddComponent<FixedHook>();
            hook.Step = n =>
            {
                capsule.Height = 0.5f + (n * 0.25f);
                // Keeping the centre at half the height pins the bottom to y = 0, so growth moves
                // only the top. After ten steps the top is at 3.0, still below the bar; the
                // eleventh takes it to 3.25.
                capsule.Center = new Vector3(0f, capsule.Height * 0.5f, 0f);
            };
            var bar = scene.CreateObject("bar").Place(0f, 3.6f, 0f);
            bar.Box(4f, 1f, 1f, trigger: true);
            bar.Listen(_journal, (_, _) => enteredAt = hook.Steps);
        });

        host.RunFrames(20, Step);

        // The top reaches the bar's underside (y = 3.1) at height 3.25: eleven growths.
        Assert.Equal(["bar<stack"], _journal);
        Assert.Equal(11, enteredAt);
    }

    [Fact]
    public void Static_colliders_that_move_are_still_found()
    {
        var enteredAt = new List<int>();
        using var host = TestHosts.Running(scene =>
        {
            var player = scene.CreateObject("player").Place(0f, 0f, 2.5f).Body();
            player.Sphere(0.2f);
            player.Listen(_journal);

            // A spinning bar without a body, turning 10° a step about y; its tip sweeps the player twice a turn.
            var bar = scene.CreateObject("bar");
            bar.Box(6f, 0.2f, 0.2f, trigger: true);
            var hook = bar.AddComponent<FixedHook>();
            // The bar reaches 3 units each way and the player sits 2.5 out on z, so they meet at
            // 90° and 270°: steps 9 and 27, then 45 and 63 in the second turn. One step either
            // side, the player's centre is 2.5 * sin 10° = 0.43 from the bar's axis, more than the
            // 0.3 that contact needs.
            hook.Step = n => bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, n * 10f * (MathF.PI / 180f));
            bar.Listen(_journal, (_, _) => enteredAt.Add(hook.Steps));

            // A pickup floating in from far down the road.
            var pickup = scene.CreateObject("pickup").Place(0f, 0f, 60f);
            pickup.Sphere(0.3f, trigger: true);
            pickup.Listen(_journal);
            // At n = 57 and n = 58 the pickup is at z = 3 and z = 2, both 0.5 from the player,
            // which is exactly the sum of the radii. The single enter therefore depends on bare
            // contact counting as overlap.
            pickup.AddComponent<FixedHook>().Step = n => pickup.Transform.Position = new Vector3(0f, 0f, 60f - n);
        });

        host.RunFrames(72, Step);

        Assert.Equal([9, 27, 45, 63], enteredAt);
        Assert.Single(_journal, "pickup<player");
        // Four passes of the bar plus one pickup. The bar and the pickup have no bodies, so they
        // cannot add entries between themselves.
        Assert.Equal(5, _journal.Count(e => e.StartsWith("player<", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_static_collider_added_at_run_time_is_found()
    {
        using var host = TestHosts.Running(scene =>
        {
            var player = scene.CreateObject("player").Body();
            player.Sphere(0.5f);
            player.Listen(_journal);
            for (int i = 0; i < 50; i++)
            {
                scene.CreateObject("far" + i).Place(0f, 0f, 10f + i).Box(trigger: true);
            }
        });
        // Lets the world run with its 51 colliders before another arrives, so the gate has to join
        // a set already in use.
        host.RunFrames(2, Step);

        var gate = host.Spawn("gate").Place(0.5f, 0f, 0f);
        gate.Box(trigger: true);
        host.Step(Step);

        Assert.Equal(["player<gate"], _journal);
    }

    /// <summary>
    /// The two ways a collider can gain a body after it is live: moving under an object that has
    /// one, or having one added to its parent.
    /// </summary>
    public enum Joining
    {
        Reparented,
        BodyAddedToParent,
    }

    [Theory]
    [InlineData(Joining.Reparented)]
    [InlineData(Joining.BodyAddedToParent)]
    public void A_collider_that_comes_under_a_body_pairs_as_part_of_it(Joining how)
    {
        GameObject? pickup = null;
        GameObject? holder = null;
        using var host = TestHosts.Running(scene =>
        {
            var player = scene.CreateObject("player").Place(0f, 0f, 20f).Body();
            player.Sphere(0.5f);
            // When reparenting, the future parent is the player itself, 20 units away. Otherwise
            // it is a bare object that already holds the pickup and gains its body later.
            holder = how == Joining.Reparented ? player : scene.CreateObject("holder");
            pickup = scene.CreateObject("pickup", how == Joining.Reparented ? null : holder.Transform);
            pickup.Sphere(0.5f, trigger: true);
            pickup.Listen(_journal);
            var zone = scene.CreateObject("zone").Place(0.5f, 0f, 0f);
            zone.Box(trigger: true);
            zone.Listen(_journal);
        });
        host.RunFrames(3, Step);
        // The pickup and the zone overlap from the start, but with no body on either side they do
        // not pair.
        Assert.Empty(_journal);
        Assert.Null(pickup!.GetComponent<Collider>()!.AttachedRigidbody);

        if (how == Joining.Reparented)
        {
            // The enter expected below needs the pickup to keep its world position here; taking
            // the player's position would carry it 20 units away from the zone.
            pickup.Transform.SetParent(holder!.Transform);
        }
        else
        {
            holder!.AddComponent<Rigidbody>();
        }

        host.Step(Step);

        Assert.Same(holder.GetComponent<Rigidbody>(), pickup.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Contains("zone<pickup", _journal);
    }

    /// <summary>A player with a ball under a body, away from a gate trigger; the scene is live and the player has just been put into the gate.</summary>
    private GameHost PlayerAndGate(out GameObject player, out GameObject gate)
    {
        // A lambda cannot capture out parameters, so the scene callback fills these locals and
        // they are copied out afterwards.
        GameObject? p = null;
        GameObject? g = null;
        var host = TestHosts.Create(new SceneDefinition("Gate", scene =>
        {
            p = scene.CreateObject("player").Place(0f, 0f, 10f).Body();
            p.Sphere(0.5f);
            p.Listen(_journal);
            g = scene.CreateObject("gate").Place(0.5f, 0f, 0f);
            g.Box(trigger: true);
            g.Listen(_journal);
        }));
        // Stepping while the player is 10 units away gives a starting state with no pair. Moving
        // the player only afterwards leaves the first enter to the caller's next step; the caller
        // also disposes the host.
        host.Step(Step);
        Assert.Empty(_journal);
        player = p!;
        gate = g!;
        player.Transform.Position = Vector3.Zero;
        return host;
    }
}
