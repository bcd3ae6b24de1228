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
        using var host = PlayerBetweenTwoGates(gateOneHook: (log, _) => log.Destroy(log.GameObject));

        host.Step(Step);

        Assert.Equal(["gate1<player", "player<gate1", "gate2<player", "player<gate2"], _journal);
        host.Step(Step);
        Assert.Equal(4, _journal.Count);
    }

    [Fact]
    public void Pairs_found_in_a_step_are_all_delivered_but_components_killed_meanwhile_are_skipped()
    {
        GameObject? gate2 = null;
        using var host = PlayerBetweenTwoGates(gateOneHook: (log, _) =>
        {
            gate2 = log.Host.AllObjects.First(o => o.Name == "gate2");
            log.Destroy(gate2.GetComponent<TriggerLog>());
            gate2.GetComponent<Collider>()!.Enabled = false;
        });

        host.Step(Step);

        // gate2's listener died before its turn; the player still hears about gate2, found before any handler ran.
        Assert.Equal(["gate1<player", "player<gate1", "player<gate2"], _journal);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_handlers_still_run()
    {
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
                gate.Listen(_journal, (_, _) => throw new InvalidOperationException("broken gate"));
            })),
        });

        host.Step(Step);

        Assert.Equal(["gate<player", "player<gate"], _journal);
        string error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("TriggerLog.OnTriggerEnter on 'gate' failed: System.InvalidOperationException: broken gate", error, StringComparison.Ordinal);
    }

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

    private GameHost PlayerBetweenTwoGates(Action<TriggerLog, Component> gateOneHook)
    {
        var host = TestHosts.Running(scene =>
        {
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

    private sealed class InheritsEnter : Enter3DOnly
    {
    }
}
