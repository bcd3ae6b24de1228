/*
 * Pins down the order and the audience of trigger messages, including what happens when a handler
 * alters the scene while others are still waiting to be told. Listeners on the objects append
 * "hearer<other" lines to one journal, and an optional hook runs a change during delivery. Most
 * tests build a scene, take one step and compare the whole journal, so order matters as much as
 * content. Change holds the named scene edits shared by two tests, and the Add helpers let one
 * scene run in 2D and 3D. The last test checks which component types are registered as receivers
 * at all.
 */
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Physics;

/// <summary>Who hears about a new pair, with which <c>other</c>, and what happens when a handler changes the scene.</summary>
public sealed class TriggerDeliveryTests
{
    private const float Step = 0.02f;

    private readonly List<string> _journal = new();

    /// <summary>
    /// The trigger's side is told first, then the object holding the entering body. The child that
    /// carries the capsule hears nothing itself, because the gate is the trigger and messages about
    /// it go to the body. The gate is handed the capsule on the child, not the body's root.
    /// </summary>
    [Fact]
    public void The_trigger_hears_the_entering_collider_and_the_entering_body_hears_the_trigger()
    {
        TriggerLog? playerLog = null;
        TriggerLog? bodyLog = null;
        TriggerLog? gateLog = null;
        using var host = TestHosts.Running(scene =>
        {
            // The body is on the root, the solid capsule on a child, as in the tube stack.
            var player = scene.CreateObject("player").Body();
            playerLog = player.Listen(_journal);
            var body = scene.CreateObject("capsule", player.Transform);
            body.Capsule(0.3f, 2f);
            bodyLog = body.Listen(_journal);
            var gate = scene.CreateObject("gate").Place(0.5f, 0f, 0f);
            gate.Box(trigger: true);
            gateLog = gate.Listen(_journal);
        });

        host.Step(Step);

        Assert.Equal(["gate<capsule", "player<gate"], _journal);
        Assert.Same(host.FindObjectOfType<CapsuleCollider>(), gateLog!.LastOther);
        Assert.Same(host.FindObjectOfType<BoxCollider>(), playerLog!.LastOther);
        Assert.Null(bodyLog!.LastOther);
    }

    /// <summary>
    /// The sensor's own object, the body above it and the gate each get one message, and the later
    /// frames add none. The body's object hears because the sensor is its collider.
    /// </summary>
    [Fact]
    public void When_both_are_triggers_each_side_hears_the_other_once()
    {
        using var host = TestHosts.Running(scene =>
        {
            var player = scene.CreateObject("player").Body();
            player.Listen(_journal);
            var sensor = scene.CreateObject("sensor", player.Transform);
            sensor.Sphere(0.5f, trigger: true);
            sensor.Listen(_journal);
            var gate = scene.CreateObject("gate").Place(0.5f, 0f, 0f);
            gate.Box(trigger: true);
            gate.Listen(_journal);
        });

        host.RunFrames(3, Step);

        Assert.Equal(["sensor<gate", "player<gate", "gate<sensor"], _journal);
    }

    /// <summary>
    /// The wall has neither a body nor a trigger, yet it hears because the other collider is a
    /// trigger. Here the trigger and the body share one object, and its listener is still told just
    /// once.
    /// </summary>
    [Fact]
    public void A_trigger_under_a_body_entering_a_solid_static_tells_the_static_object()
    {
        using var host = TestHosts.Running(scene =>
        {
            var player = scene.CreateObject("player").Body();
            player.Sphere(0.5f, trigger: true);
            player.Listen(_journal);
            var wall = scene.CreateObject("wall").Place(0.5f, 0f, 0f);
            wall.Box();
            wall.Listen(_journal);
        });

        host.Step(Step);

        Assert.Equal(["player<wall", "wall<player"], _journal);
    }

    [Fact]
    public void A_handler_that_destroys_its_own_object_does_not_stop_the_other_side_hearing()
    {
        // The hook runs while gate1 handles its own message, before the player's turn for the same
        // pair. That turn must still come, as must the whole pair with gate2.
        using var host = PlayerBetweenTwoGates(gateOneHook: (log, _) => log.Destroy(log.GameObject));

        host.Step(Step);

        Assert.Equal(["gate1<player", "player<gate1", "gate2<player", "player<gate2"], _journal);
        // The destroyed gate1 is gone and gate2 is still overlapped, so a further step adds
        // nothing.
        host.Step(Step);
        Assert.Equal(4, _journal.Count);
    }

    [Fact]
    public void A_listener_killed_by_an_earlier_handler_is_skipped_and_the_rest_of_its_pair_still_hears()
    {
        using var host = PlayerBetweenTwoGates(gateOneHook: (log, _) =>
        {
            var gate2 = log.Host.AllObjects.First(o => o.Name == "gate2");
            // Removes the listener component alone; the object and its collider stay in the scene.
            log.Destroy(gate2.GetComponent<TriggerLog>());
        });

        host.Step(Step);

        // gate2's listener died before its turn; its collider is still there, so the player hears about gate2.
        Assert.Equal(["gate1<player", "player<gate1", "player<gate2"], _journal);
    }

    /// <summary>
    /// Expected journals are written in 3D form and converted by the test for 2D. Changes that take
    /// out a collider or the body before the second pair's turn cancel that pair. Disabling a
    /// script does not: a disabled listener still hears.
    /// </summary>
    public static TheoryData<string, bool, string[]> EarlierHandlerChanges
    {
        get
        {
            var data = new TheoryData<string, bool, string[]>();
            string[] firstPairOnly = ["gate<body", "player<gate"];
            string[] bothPairs = ["gate<body", "player<gate", "gate<stack", "player<gate"];
            foreach (bool twoD in new[] { false, true })
            {
                data.Add("deactivate the gate", twoD, firstPairOnly);
                data.Add("disable the gate's collider", twoD, firstPairOnly);
                data.Add("destroy the gate", twoD, firstPairOnly);
                // The gate is active again by the time the second pair comes up, but the pair was
                // found with its earlier state and is dropped all the same.
                data.Add("switch the gate off and on again", twoD, firstPairOnly);
                data.Add("deactivate the stack", twoD, firstPairOnly);
                data.Add("disable the stack's collider", twoD, firstPairOnly);
                data.Add("switch the body off", twoD, firstPairOnly);
                data.Add("disable the gate's script", twoD, bothPairs);
                data.Add("disable the player's script", twoD, bothPairs);
                data.Add("deactivate a bystander", twoD, bothPairs);
            }

            return data;
        }
    }

    /// <summary>
    /// Two colliders of one body (the character's own and its stack's) enter one gate in the same
    /// step. What the first message's handler does decides whether the second pair is told.
    /// </summary>
    [Theory]
    [MemberData(nameof(EarlierHandlerChanges))]
    public void A_pair_whose_collider_an_earlier_handler_took_out_is_not_delivered(string change, bool twoD, string[] expected)
    {
        bool done = false;
        using var host = TestHosts.Running(scene =>
        {
            var player = scene.CreateObject("player");
            AddBody(player, twoD);
            var body = scene.CreateObject("body", player.Transform);
            AddCollider(body, twoD, trigger: false);
            // The stack is 0.5 above the body. Its distance to the gate is about 0.71, below the
            // two radii's sum of 1, so both colliders enter the gate in the same step.
            var stack = scene.CreateObject("stack", player.Transform).Place(0f, 0.5f, 0f);
            AddCollider(stack, twoD, trigger: false);
            player.Listen(_journal, (log, _) =>
            {
                // The change runs once, at the player's first message. By then "gate<body" has
                // been written, so the first pair is complete and only the second is affected.
                if (!done)
                {
                    done = true;
                    Change(log, change);
                }
            });
            var gate = scene.CreateObject("gate").Place(0.5f, 0f, 0f);
            AddCollider(gate, twoD, trigger: true);
            gate.Listen(_journal);
            scene.CreateObject("bystander");
        });

        host.Step(Step);

        string mark = twoD ? "<2D " : "<";
        // Turns "gate<body" into "gate<2D body", the form the listener writes for the 2D callback.
        Assert.Equal(expected.Select(e => e.Replace("<", mark, StringComparison.Ordinal)), _journal);
    }

    /// <summary>
    /// The gate has no listener here, so the journal holds the player's lines alone. Switching the
    /// gate off and on cancels the waiting second pair in this step and forgets the first, so both
    /// pairs start afresh in the next.
    /// </summary>
    [Fact]
    public void A_gate_switched_off_and_on_again_by_an_earlier_handler_enters_again_in_the_next_step_only()
    {
        bool done = false;
        using var host = TestHosts.Running(scene =>
        {
            var player = scene.CreateObject("player").Body();
            scene.CreateObject("body", player.Transform).Sphere(0.5f);
            scene.CreateObject("stack", player.Transform).Place(0f, 0.5f, 0f).Sphere(0.5f);
            player.Listen(_journal, (log, _) =>
            {
                if (!done)
                {
                    done = true;
                    Change(log, "switch the gate off and on again");
                }
            });
            scene.CreateObject("gate").Place(0.5f, 0f, 0f).Box(trigger: true);
        });

        host.Step(Step);
        Assert.Equal(["player<gate"], _journal);

        // Switched on again it is a new collider to both pairs: each enters once, in the next step.
        host.RunFrames(3, Step);
        Assert.Equal(["player<gate", "player<gate", "player<gate"], _journal);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_handlers_still_run()
    {
        // Capture starts before the host exists and ends after it, since using variables are
        // disposed in reverse order.
        using var log = Log.Capture();
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions
        {
            Scenes = new SceneBuildList(new SceneDefinition("Faulty", scene =>
            {
                var player = scene.CreateObject("player").Body();
                player.Sphere(0.5f);
                player.Listen(_journal);
                var gate = scene.CreateObject("gate");
                gate.Box(trigger: true);
                // The journal line is written before the hook runs, so "gate<player" appears even
                // though this handler throws.
                gate.Listen(_journal, (_, _) => throw new InvalidOperationException("broken gate"));
            })),
        });

        host.Step(Step);

        Assert.Equal(["gate<player", "player<gate"], _journal);
        string error = Assert.Single(log.Messages(LogLevel.Error));
        // The log entry names the component type, the callback and the object, followed by the
        // exception. Just the start is compared, as the stack trace after it varies.
        Assert.StartsWith("TriggerLog.OnTriggerEnter on 'gate' failed: System.InvalidOperationException: broken gate", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The flags travel as int and are cast back in the test. InheritsEnter shows that an override
    /// on a base class counts, and Silent that overriding another callback does not.
    /// </summary>
    public static TheoryData<Type, int> Receivers => new()
    {
        { typeof(Silent), (int)TriggerReceivers.None },
        { typeof(TriggerLog), (int)(TriggerReceivers.Enter | TriggerReceivers.Enter2D) },
        { typeof(Enter3DOnly), (int)TriggerReceivers.Enter },
        { typeof(InheritsEnter), (int)TriggerReceivers.Enter },
        { typeof(BoxCollider), (int)TriggerReceivers.None },
    };

    [Theory]
    [MemberData(nameof(Receivers))]
    public void Only_types_that_override_a_trigger_callback_are_called(Type type, int expected)
    {
        Assert.Equal((TriggerReceivers)expected, TriggerReceiverTable.For(type));
    }

    /// <summary>
    /// Returns a running host in which the player's next step enters both gates, gate1 first. The
    /// caller owns the host and must dispose it.
    /// </summary>
    private GameHost PlayerBetweenTwoGates(Action<TriggerLog, Component> gateOneHook)
    {
        var host = TestHosts.Running(scene =>
        {
            // Starts 10 away in depth, so no pair can form while the scene starts up. The move to
            // the origin afterwards puts the player across both gates, which span x = -1 to 0 and
            // 0 to 1.
            var player = scene.CreateObject("player").Place(0f, 0f, 10f).Body();
            player.Sphere(0.5f);
            player.Listen(_journal);
            var gate1 = scene.CreateObject("gate1").Place(-0.5f, 0f, 0f);
            gate1.Box(trigger: true);
            gate1.Listen(_journal, gateOneHook);
            var gate2 = scene.CreateObject("gate2").Place(0.5f, 0f, 0f);
            gate2.Box(trigger: true);
            gate2.Listen(_journal);
        });
        host.AllObjects.First(o => o.Name == "player").Transform.Position = Vector3.Zero;
        return host;
    }

    private static void AddBody(GameObject go, bool twoD)
    {
        if (twoD)
        {
            go.Body2D();
        }
        else
        {
            go.Body();
        }
    }

    /// <summary>
    /// Sphere and circle share the radius 0.5, so the same layout overlaps in both kinds of scene.
    /// </summary>
    private static void AddCollider(GameObject go, bool twoD, bool trigger)
    {
        if (twoD)
        {
            go.Circle2D(0.5f, trigger);
        }
        else
        {
            go.Sphere(0.5f, trigger);
        }
    }

    /// <summary>
    /// Looks for a 3D collider first and falls back to 2D. The cast gives both sides of the ?? a
    /// common type.
    /// </summary>
    private static Component ColliderOf(GameObject go) =>
        (Component?)go.GetComponent<Collider>() ?? go.GetComponent<Collider2D>()!;

    /// <summary>
    /// Runs inside a trigger handler, in the middle of delivery. Objects are looked up by name, so
    /// the names must match those in the calling test's scene; First throws if one is absent.
    /// </summary>
    private static void Change(TriggerLog log, string change)
    {
        GameObject Named(string name) => log.Host.AllObjects.First(o => o.Name == name);
        switch (change)
        {
            case "deactivate the gate":
                Named("gate").SetActive(false);
                break;
            case "disable the gate's collider":
                ColliderOf(Named("gate")).Enabled = false;
                break;
            case "destroy the gate":
                // Destroys the whole object, whereas the cases above leave it in the scene and
                // switch something off.
                log.Destroy(Named("gate"));
                break;
            case "switch the gate off and on again":
                Named("gate").SetActive(false);
                Named("gate").SetActive(true);
                break;
            case "deactivate the stack":
                Named("stack").SetActive(false);
                break;
            case "disable the stack's collider":
                ColliderOf(Named("stack")).Enabled = false;
                break;
            case "switch the body off":
                // The body sits on the player's root, above both colliders, so turning it off
                // affects the pair that is still waiting. The scene has either a 3D or a 2D body,
                // hence the fallback.
                var player = Named("player");
                ((Component?)player.GetComponent<Rigidbody>() ?? player.GetComponent<Rigidbody2D>()!).Enabled = false;
                break;
            case "disable the gate's script":
                Named("gate").GetComponent<TriggerLog>()!.Enabled = false;
                break;
            case "disable the player's script":
                Named("player").GetComponent<TriggerLog>()!.Enabled = false;
                break;
            case "deactivate a bystander":
                Named("bystander").SetActive(false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }
    }

    /// <summary>
    /// Overrides a callback that has nothing to do with triggers, to show that an override as such
    /// does not make a type a receiver.
    /// </summary>
    private sealed class Silent : Component
    {
        protected internal override void Update()
        {
        }
    }

    private class Enter3DOnly : Component
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
        }
    }

    /// <summary>
    /// Declares nothing itself, so its receiver flag can come solely from the base class's
    /// override.
    /// </summary>
    private sealed class InheritsEnter : Enter3DOnly
    {
    }
}
