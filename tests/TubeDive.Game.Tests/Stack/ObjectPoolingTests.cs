/*
 * Checks a pool that fills itself from its entries when the scene starts and hands copies out by
 * tag. Whether a copy is free is told by its active state alone: Spawn activates an inactive copy,
 * and switching it off gives it back. Start builds a one-scene game around such a pool and steps
 * it once, so the copies exist before a test begins. The label tests use real prefabs, which
 * return to the pool by themselves when their time is up.
 */
using System.Numerics;
using TubeDive.Engine.Input;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Stack;

public sealed class ObjectPoolingTests
{
    private const string Tag = "Spark";

    /// <summary>
    /// An empty prefab is enough, since these tests look only at tag, parent, position and active
    /// state.
    /// </summary>
    private static readonly Prefab Spark = new("Spark", _ => { }, Tag);

    private static (GameTestHost Game, ObjectPooling Pool) Start(bool debugMode, params Preallocation[] entries)
    {
        ObjectPooling? pool = null;
        var game = new GameTestHost(
            new SceneBuildList(new SceneDefinition("Level", scene =>
            {
                var holder = scene.CreateObject("Pool");
                // Away from the origin on purpose: a copy with local position zero then really
                // sits at the pool and not at the world's origin.
                holder.Transform.Position = new Vector3(3f, 1f, 0f);
                pool = holder.AddComponent<ObjectPooling>();
                // Entries are added while the scene is being built, because the pool has made its
                // copies by the time the first step returns.
                pool.preAllocations.AddRange(entries);
            })),
            debugMode: debugMode);
        game.Step();
        return (game, pool!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fourth_request_grows_the_pool_only_when_the_entry_is_expandable(bool expandable)
    {
        var (game, pool) = Start(false, new Preallocation { gameObject = Spark, count = 3, expandable = expandable });
        using var _ = game;
        Assert.Equal(3, pool.PooledGobjects.Count);
        Assert.All(pool.PooledGobjects, c =>
        {
            Assert.False(c.ActiveSelf);
            Assert.Same(pool.Transform, c.Transform.Parent);
            Assert.Equal(Vector3.Zero, c.Transform.LocalPosition);
        });

        for (int i = 0; i < 3; i++)
        {
            // Free copies are handed out in list order, and each is in use afterwards, so the next
            // call moves on to the next one.
            Assert.Same(pool.PooledGobjects[i], pool.Spawn(Tag));
        }

        var fourth = pool.Spawn(Tag);

        if (!expandable)
        {
            Assert.Null(fourth);
            Assert.Equal(3, pool.PooledGobjects.Count);
            return;
        }

        Assert.NotNull(fourth);
        Assert.True(fourth.ActiveSelf);
        Assert.Equal(4, pool.PooledGobjects.Count);
        // With all four switched off, the loop below shows that the added copy stays in the pool,
        // at its end, and is reused like the first three.
        foreach (var copy in pool.PooledGobjects)
        {
            copy.SetActive(false);
        }

        for (int i = 0; i < 4; i++)
        {
            Assert.Same(pool.PooledGobjects[i], pool.Spawn(Tag));
        }

        Assert.Equal(4, pool.PooledGobjects.Count);
    }

    [Fact]
    public void Copies_come_back_by_going_inactive_and_unknown_tags_get_nothing()
    {
        // Two entries share one tag, so a request can be met by either of them. The second starts
        // without copies.
        var (game, pool) = Start(
            false,
            new Preallocation { gameObject = Spark, count = 1, expandable = false },
            new Preallocation { gameObject = Spark, count = 0, expandable = true });
        using var _ = game;

        var first = pool.Spawn(Tag)!;
        first.SetActive(false);
        Assert.Same(first, pool.Spawn(Tag));

        // The first entry cannot grow, the second can.
        Assert.NotNull(pool.Spawn(Tag));
        Assert.Equal(2, pool.PooledGobjects.Count);
        // Tags are compared with case, so "spark" does not find "Spark". An unknown tag gives null
        // and leaves no log entry.
        Assert.Null(pool.Spawn("spark"));
        Assert.Null(pool.Spawn("Nothing"));
        Assert.Empty(game.LogCapture.Entries);
    }

    [Fact]
    public void A_hidden_pool_hands_nothing_out()
    {
        // The entry may grow, so the null below comes from the pool being inactive and not from a
        // lack of copies; the count staying at 1 shows that nothing was added.
        var (game, pool) = Start(false, new Preallocation { gameObject = Spark, count = 1, expandable = true });
        using var _ = game;

        pool.GameObject.SetActive(false);

        Assert.Null(pool.Spawn(Tag));
        Assert.Single(pool.PooledGobjects);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_A_and_S_keys_work_only_in_debug_mode(bool debugMode)
    {
        var (game, pool) = Start(debugMode, new Preallocation { gameObject = EffectPrefabs.TubeAddedLabel, count = 2, expandable = false });
        using var _ = game;

        game.Backend.Script.TapKey(Key.A);
        game.Step();
        // In debug mode A takes the first copy out and S puts it back. Otherwise the copy stays
        // inactive through both key presses.
        Assert.Equal(debugMode, pool.PooledGobjects[0].ActiveSelf);

        game.Backend.Script.TapKey(Key.S);
        game.Step();
        Assert.False(pool.PooledGobjects[0].ActiveSelf);
    }

    [Fact]
    public void A_label_rises_for_two_seconds_then_returns_to_the_pool()
    {
        var (game, pool) = Start(false, new Preallocation { gameObject = EffectPrefabs.TubeAddedLabel, count = 1, expandable = true });
        using var _ = game;

        var one = pool.Spawn(ObjectPooling.TextNumTubeAddTag)!;
        // 50 frames of 0.02 s make 1 s, half of the label's life. The pool holds one copy, still
        // in use, so the next two spawns each add one.
        game.Host.RunFrames(50, 0.02f);
        var two = pool.Spawn(ObjectPooling.TextNumTubeAddTag)!;
        var three = pool.Spawn(ObjectPooling.TextNumTubeAddTag)!;
        Assert.Equal(3, pool.PooledGobjects.Count);
        // Vector3 is a value type, so this keeps the position at 1 s while the label moves on.
        var midway = one.Transform.LocalPosition;
        Assert.InRange(midway.Y, 0.5f, 5f);
        Assert.InRange(midway.X, 0.1f, 1.5f);
        Assert.Equal(Vector3.Zero, two.Transform.LocalPosition);

        // The first label is now at 2.04 s and must be back, the other two are at 1.04 s and still
        // rising. The two frames beyond 50 leave room for rounding.
        game.Host.RunFrames(52, 0.02f);
        Assert.False(one.ActiveSelf);
        Assert.Equal(Vector3.Zero, one.Transform.LocalPosition);
        Assert.True(two.ActiveSelf);
        Assert.True(three.ActiveSelf);
        Assert.True(two.Transform.LocalPosition.Y > midway.Y);

        game.Host.RunFrames(52, 0.02f);
        Assert.False(two.ActiveSelf);
        Assert.False(three.ActiveSelf);
        // All three are free again, so the first in the list is handed out.
        Assert.Same(one, pool.Spawn(ObjectPooling.TextNumTubeAddTag));
        Assert.Equal("+1", one.GetComponent<TextNumAddTubeController>()!.text!.Text);
    }
}
