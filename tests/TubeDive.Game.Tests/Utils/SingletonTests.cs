/*
 * Checks the rules of the Singleton base class by putting small test components into scenes built
 * in code and loading them in a GameTestHost. Within a scene the first copy wins and a later one
 * removes its whole object; across scenes the next copy takes over, unless the first is marked to
 * outlive loads. CustomAwakeCalls shows which copies were really set up. Steps matter, since scene
 * loads are looked at only after the host has been stepped.
 */
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Core;
using TubeDive.Game.Tests.Support;
using TubeDive.Game.Utils;

namespace TubeDive.Game.Tests.Utils;

public sealed class SingletonTests
{
    [Fact]
    public void Second_copy_removes_its_own_object_and_the_first_stays_in_charge()
    {
        TestSingleton? first = null;
        TestSingleton? second = null;
        // The callback fills the captured variables when the scene is built, so both are null
        // until the host has loaded it.
        var scenes = new SceneBuildList(new SceneDefinition("Level", scene =>
        {
            first = scene.CreateObject("First").AddComponent<TestSingleton>();
            var other = scene.CreateObject("Second");
            // The marker is a witness: if only the surplus component were removed, and not its
            // object, the search for Marker below would still find it.
            other.AddComponent<Marker>();
            second = other.AddComponent<TestSingleton>();
        }));
        using var game = new GameTestHost(scenes);
        game.Step();

        Assert.Same(first, TestSingleton.Instance);
        Assert.Equal(1, first!.CustomAwakeCalls);
        // The surplus copy is turned away before CustomAwake, so set-up code placed there does not
        // run for it.
        Assert.Equal(0, second!.CustomAwakeCalls);
        Assert.False(second.GameObject.IsAlive);
        game.Step();
        Assert.Null(game.Host.FindObjectOfType<Marker>());
        Assert.Single(game.Host.FindObjectsOfType<TestSingleton>());
    }

    [Fact]
    public void The_copy_in_the_next_scene_takes_over_when_the_old_scene_unloads()
    {
        var scenes = new SceneBuildList(
            new SceneDefinition("A", scene => scene.CreateObject("InA").AddComponent<TestSingleton>()),
            new SceneDefinition("B", scene => scene.CreateObject("InB").AddComponent<TestSingleton>()));
        using var game = new GameTestHost(scenes);
        game.Step();
        var inA = TestSingleton.Instance;
        Assert.Equal("InA", inA!.Name);

        game.Host.SceneManager.LoadScene("B");
        game.Step();

        var inB = TestSingleton.Instance;
        Assert.Equal("InB", inB!.Name);
        Assert.False(inA.IsAlive);
        // The copy in B was set up as a first instance, so A's old instance no longer stood in its
        // way.
        Assert.Equal(1, inB.CustomAwakeCalls);
    }

    [Fact]
    public void A_persistent_instance_outlives_loads_and_later_copies_go_away()
    {
        // The flag is set on the keeper alone; the copy in "Level" is an ordinary one.
        var scenes = new SceneBuildList(
            new SceneDefinition("Loading", scene => scene.CreateObject("Keeper").AddComponent<TestSingleton>().dontDestroyOverload = true),
            new SceneDefinition("Level", scene => scene.CreateObject("Copy").AddComponent<TestSingleton>()));
        using var game = new GameTestHost(scenes);
        game.Step();
        var keeper = TestSingleton.Instance!;

        game.Host.SceneManager.LoadScene("Level");
        game.Step();
        // Index 0 is "Loading" again, which builds a second keeper with the flag set. It must go
        // as well, so being marked persistent does not let a newcomer replace the first.
        game.Host.SceneManager.LoadScene(0);
        game.Step(2);

        Assert.Same(keeper, TestSingleton.Instance);
        Assert.True(keeper.IsAlive);
        Assert.Equal(1, keeper.CustomAwakeCalls);
        Assert.Single(game.Host.FindObjectsOfType<TestSingleton>());
    }

    [Fact]
    public void Reading_a_missing_instance_logs_the_type_and_gives_nothing()
    {
        using var game = new GameTestHost();
        game.Step();

        Assert.Null(GameHelper.Instance);
        Assert.False(GameHelper.HasInstance);
        // A missing instance gives null and an error naming the type, not an exception, so callers
        // have to handle the null.
        Assert.True(game.LogCapture.Contains(LogLevel.Error, "No Instance of type GameHelper is found"));
    }

    [Fact]
    public void An_instance_whose_object_was_destroyed_counts_as_absent_at_once()
    {
        TestSingleton? only = null;
        var scenes = new SceneBuildList(new SceneDefinition("Level", scene => only = scene.CreateObject("Only").AddComponent<TestSingleton>()));
        using var game = new GameTestHost(scenes);
        game.Step();

        only!.Destroy(only.GameObject);

        // No step lies between Destroy and this check: the instance must count as gone at once,
        // not at the end of the frame.
        Assert.False(TestSingleton.HasInstance);
        Assert.Null(TestSingleton.Instance);
    }

    public sealed class TestSingleton : Singleton<TestSingleton>
    {
        public int CustomAwakeCalls { get; private set; }

        /// <summary>
        /// Counts set-ups: 1 for a copy that became the instance, 0 for one that was turned away.
        /// </summary>
        protected override void CustomAwake() => CustomAwakeCalls++;
    }

    public sealed class Marker : Component
    {
    }
}
