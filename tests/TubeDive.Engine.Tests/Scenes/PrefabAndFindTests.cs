/*
 * Checks how prefabs are built and woken, and which objects the searches by tag and type return. A
 * Prefab holds a builder that runs once per copy, so the Coin factory counts its runs and writes
 * the number into the label, which lets the journal tell copies apart. Copies made on a running
 * host wake inside Instantiate, while copies made during a scene build wait and wake together with
 * the scene. The search test mixes inactive, disabled, destroyed and live objects, so that each
 * kind of exclusion shows in the results.
 */
using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Scenes;

public sealed class PrefabAndFindTests
{
    private readonly List<string> _journal = new();

    /// <summary>
    /// Counts runs of the builder across the copies made in one test; it stays 0 while a prefab has
    /// only been described.
    /// </summary>
    private int _builds;

    /// <summary>
    /// Gives a new Prefab on each call, but the builder closes over this test's counter and
    /// journal, so numbering goes on across prefabs.
    /// </summary>
    private Prefab Coin() => new("Coin", root =>
    {
        _builds++;
        // The label is provisional and replaced on the builder's last line. A journal entry
        // reading "coin.Awake" would mean the copy woke before it was complete.
        var self = root.Record(_journal, "coin");
        var sparkle = root.Scene.CreateObject("sparkle", root.Transform);
        sparkle.Record(_journal, "sparkle");
        sparkle.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        // Authored after the children exist; Awake must already see it.
        self.Label = "coin#" + _builds;
    }, tag: "Pickup", layer: 7);

    [Fact]
    public void A_prefab_tells_its_tag_and_layer_without_building()
    {
        var coin = Coin();

        Assert.Equal("Pickup", coin.Tag);
        Assert.Equal(7, coin.Layer);
        Assert.Equal("Coin", coin.Name);
        // Name, tag and layer come from the constructor arguments, so reading them must not run
        // the builder.
        Assert.Equal(0, _builds);
    }

    [Fact]
    public void A_copy_is_built_whole_under_its_parent_before_any_of_it_wakes()
    {
        using var host = TestHosts.Empty();
        var shelf = host.Spawn("shelf");
        shelf.Transform.Position = new Vector3(5f, 0f, 0f);
        var coin = Coin();

        var first = host.SceneManager.ActiveScene.Instantiate(coin, shelf.Transform);
        // The position and rotation passed here are in world space, although a parent is given as
        // well.
        var second = host.SceneManager.ActiveScene.Instantiate(coin, new Vector3(0f, 0f, 9f), EngineMath.FromEuler(0f, 90f, 0f), shelf.Transform);

        // The first copy finishes waking before the second is built, and no Step is needed,
        // because the host is already running.
        Assert.Equal(
            new[]
            {
                "coin#1.Awake", "sparkle.Awake", "coin#1.OnEnable", "sparkle.OnEnable",
                "coin#2.Awake", "sparkle.Awake", "coin#2.OnEnable", "sparkle.OnEnable",
            },
            _journal);
        Assert.Same(shelf.Transform, first.Transform.Parent);
        Assert.Equal(new[] { first.Transform, second.Transform }, new[] { shelf.Transform.GetChild(0), shelf.Transform.GetChild(1) });
        Assert.Equal("Pickup", first.Tag);
        Assert.Equal(7, first.Layer);
        Assert.Equal("Coin", first.Name);
        Assert.Same(shelf.Scene, first.Scene);
        // This copy was given no position, so it sits at the shelf's origin: (5,0,0) plus the
        // sparkle's local (0,1,0) gives (5,1,0).
        Approx.Equal(new Vector3(5f, 1f, 0f), first.Transform.Find("sparkle")!.Position);
        Approx.Equal(new Vector3(0f, 0f, 9f), second.Transform.Position);
        // World (0,0,9) minus the shelf's (5,0,0) gives (-5,0,9); the shelf is neither turned nor
        // scaled.
        Approx.Equal(new Vector3(-5f, 0f, 9f), second.Transform.LocalPosition);
        Approx.Equal(Vector3.UnitX, second.Transform.Forward);
        // The builder makes new children for each copy, so changing one copy's sparkle leaves the
        // other's alone.
        Assert.NotSame(first.Transform.GetChild(0), second.Transform.GetChild(0));
    }

    [Fact]
    public void A_copy_made_under_an_inactive_parent_wakes_when_the_parent_is_activated()
    {
        using var host = TestHosts.Empty();
        var hidden = host.Spawn("hidden");
        hidden.SetActive(false);

        var copy = host.SceneManager.ActiveScene.Instantiate(Coin(), hidden.Transform);
        // The builder has run and the children exist, but waking needs an object to be active in
        // the hierarchy, so no callback has been recorded yet.
        Assert.Empty(_journal);
        Assert.False(copy.ActiveInHierarchy);

        hidden.SetActive(true);
        Assert.Equal(new[] { "coin#1.Awake", "sparkle.Awake", "coin#1.OnEnable", "sparkle.OnEnable" }, _journal);
    }

    [Fact]
    public void Prefabs_built_inside_a_scene_build_wake_with_the_scene_in_creation_order()
    {
        using var host = TestHosts.Running(scene =>
        {
            scene.CreateObject("before").Record(_journal, "before");
            // Inside a scene build Instantiate only builds. If it woke the coin on the spot,
            // "coin#1.Awake" would come ahead of "before.Awake".
            scene.Instantiate(Coin());
            scene.CreateObject("after").Record(_journal, "after");
        });

        Assert.Equal(
            new[]
            {
                "before.Awake", "coin#1.Awake", "sparkle.Awake", "after.Awake",
                "before.OnEnable", "coin#1.OnEnable", "sparkle.OnEnable", "after.OnEnable",
            },
            _journal.WithoutFrameCalls().Where(e => !e.EndsWith(".Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Tags_default_to_Untagged_and_layers_are_kept()
    {
        using var host = TestHosts.Empty();
        var go = host.Spawn("go");

        Assert.Equal(GameObject.Untagged, go.Tag);
        go.Tag = "Enemy";
        go.Layer = 9;
        Assert.True(go.CompareTag("Enemy"));
        // Tag comparison is case-sensitive.
        Assert.False(go.CompareTag("enemy"));
        Assert.Equal(9, go.Layer);
        go.Tag = "";
        Assert.Equal(GameObject.Untagged, go.Tag);
    }

    [Fact]
    public void Finding_by_tag_or_type_skips_inactive_and_destroyed_objects()
    {
        GameObject asleep = null!;
        GameObject doomed = null!;
        GameObject live = null!;
        GameObject disabledComponent = null!;
        using var host = TestHosts.Running(scene =>
        {
            asleep = scene.CreateObject("asleep");
            // The object's own switch stays on; it is inactive only through its parent, which must
            // be enough to hide it from the default searches.
            var under = scene.CreateObject("under", asleep.Transform);
            under.Tag = "Pickup";
            under.Record(_journal, "under");
            asleep.SetActive(false);
            doomed = scene.CreateObject("doomed");
            doomed.Tag = "Pickup";
            doomed.Record(_journal, "doomed");
            disabledComponent = scene.CreateObject("disabled");
            // The object itself stays active and only the component is off, which excludes it from
            // a default search by type.
            disabledComponent.Record(_journal, "disabled").Enabled = false;
            live = scene.CreateObject("live");
            live.Tag = "Pickup";
            live.Record(_journal, "live");
        });
        var finder = live.GetComponent<Recorder>()!;

        // No Step follows, so teardown has not happened yet and the searches below must skip the
        // object while it is only marked as destroyed.
        finder.Destroy(doomed);

        Assert.Same(live, finder.FindWithTag("Pickup"));
        Assert.Equal(new[] { live }, finder.FindGameObjectsWithTag("Pickup"));
        Assert.Null(finder.FindWithTag("Nothing"));
        Assert.Equal("live", finder.FindObjectOfType<Recorder>()!.Label);
        Assert.Equal(new[] { "live" }, finder.FindObjectsOfType<Recorder>().Select(r => r.Label));
        // Including inactive objects brings back those under an inactive parent and the
        // switched-off components, in creation order, but still not the destroyed one.
        Assert.Equal(
            new[] { "under", "disabled", "live" },
            finder.FindObjectsOfType<Recorder>(includeInactive: true).Select(r => r.Label));
        Assert.Equal("under", host.FindObjectOfType<Recorder>(includeInactive: true)!.Label);
    }
}
