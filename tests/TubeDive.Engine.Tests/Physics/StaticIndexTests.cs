/*
 * Drives a moving body past triggers that have no body of their own and checks two things: the
 * journal of enter messages, and how often the index of such colliders was rebuilt. The three
 * tests cover entries being switched off one by one, an entry being switched back on, and an entry
 * that moves every step. Each counts rebuilds, where it does, as a difference from a value read
 * after the scene is running, so the initial build is left out. Positions are chosen so that the
 * runner or probe touches at most one trigger at a time, which makes the journal order exact.
 */
using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Physics;

/// <summary>
/// A road of pickups taken one after another: every trigger without a body enters once, in
/// road order, and switching the taken ones off leaves gaps instead of rebuilding the index.
/// </summary>
public sealed class StaticIndexTests
{
    private const float Step = 0.02f;
    private const int Pickups = 60;

    [Theory]
    [InlineData(false)] // only pickups: the gaps soon are most of the index and get closed
    [InlineData(true)] // a wall beside every pickup: the gaps never are
    public void Pickups_taken_one_by_one_each_enter_once_in_order_without_a_rebuild_each(bool walls)
    {
        var journal = new List<string>();
        GameObject runner = null!;
        using var host = TestHosts.Running(scene =>
        {
            // Runner and pickup touch within 0.4 + 0.5 = 0.9, so starting 2 away from the first
            // pickup means nothing is entered before the count begins.
            runner = scene.CreateObject("runner").Place(0f, 0f, -2f).Body();
            runner.GetComponent<Rigidbody>()!.IsKinematic = true;
            runner.Sphere(0.4f);
            for (int i = 0; i < Pickups; i++)
            {
                var pickup = scene.CreateObject("p" + i).Place(0f, 0f, 2f * i);
                pickup.Sphere(0.5f, trigger: true);
                // Each pickup switches itself off as soon as it is entered, which is what leaves a
                // gap in the index.
                pickup.Listen(journal, static (log, _) => log.GameObject.SetActive(false));
                if (walls)
                {
                    // Out of the runner's way: in the index, never touched.
                    scene.CreateObject("w" + i).Place(3f, 0f, 2f * i).Box(trigger: true);
                }
            }
        }, Step);

        int rebuildsBefore = host.Physics.StaticRebuilds;
        // 700 frames of 0.2 carry the runner from z = -2 to 138, past the last pickup at 118. Each
        // pickup is in reach over a stretch of 1.8, so steps of 0.2 cannot jump over one.
        for (int frame = 0; frame < 700; frame++)
        {
            runner.Transform.Position += new Vector3(0f, 0f, 0.2f);
            host.Step(Step);
        }

        var expected = new List<string>();
        for (int i = 0; i < Pickups; i++)
        {
            expected.Add("p" + i + "<runner");
        }

        Assert.Equal(expected, journal);
        // The bound is a small constant, far below one rebuild per pickup, and holds with and
        // without the walls.
        Assert.True(host.Physics.StaticRebuilds - rebuildsBefore <= 2, $"{host.Physics.StaticRebuilds - rebuildsBefore} rebuilds for {Pickups} pickups");
    }

    [Fact]
    public void A_taken_pickup_switched_on_again_is_found_again_and_its_neighbours_still_are()
    {
        var journal = new List<string>();
        GameObject runner = null!;
        var pickups = new GameObject[5];
        using var host = TestHosts.Running(scene =>
        {
            runner = scene.CreateObject("runner").Place(0f, 0f, 100f).Body();
            runner.GetComponent<Rigidbody>()!.IsKinematic = true;
            runner.Sphere(0.4f);
            for (int i = 0; i < pickups.Length; i++)
            {
                pickups[i] = scene.CreateObject("p" + i).Place(0f, 0f, 2f * i);
                pickups[i].Sphere(0.5f, trigger: true);
                pickups[i].Listen(journal);
            }
        }, Step);

        // Two neighbours go off together and the step lets the index take that in before one of
        // them returns.
        pickups[2].SetActive(false);
        pickups[3].SetActive(false);
        host.Step(Step);
        pickups[2].SetActive(true);
        // The stops are at p0, p2, p3 and p4. p1 at z = 2 is skipped on purpose, and p3 is still
        // off, so the stop at 6 adds nothing; its neighbours are 2 away and out of reach.
        foreach (float z in new[] { 0f, 4f, 6f, 8f })
        {
            runner.Transform.Position = new Vector3(0f, 0f, z);
            host.Step(Step);
        }

        Assert.Equal(["p0<runner", "p2<runner", "p4<runner"], journal);
    }

    [Fact]
    public void A_moving_trigger_slides_along_the_index_and_is_found_where_it_is_and_so_are_the_rest()
    {
        var journal = new List<string>();
        GameObject runner = null!;
        GameObject probe = null!;
        GameObject mover = null!;
        using var host = TestHosts.Running(scene =>
        {
            runner = scene.CreateObject("runner").Place(0f, 0f, 61f).Body();
            runner.GetComponent<Rigidbody>()!.IsKinematic = true;
            runner.Sphere(0.4f);
            probe = scene.CreateObject("probe").Place(5f, 0f, -30f).Body();
            probe.GetComponent<Rigidbody>()!.IsKinematic = true;
            probe.Sphere(0.4f);
            for (int i = 0; i < 30; i++)
            {
                // The row stands at x = 5, well clear of the mover and the runner at x = 0, so the
                // mover changes its place among these entries without touching them.
                scene.CreateObject("p" + i).Place(5f, 0f, 2f * i).Sphere(0.5f, trigger: true).GameObject.Listen(journal);
            }

            mover = scene.CreateObject("mover").Place(0f, 0f, -10f);
            mover.Sphere(0.5f, trigger: true);
            mover.Listen(journal);
        }, Step);

        int rebuildsBefore = host.Physics.StaticRebuilds;
        // At z = 60 the mover is still 1 away from the runner, beyond the reach of 0.9. It enters
        // on the last move, to 61.
        for (int z = -9; z <= 61; z++)
        {
            mover.Transform.Position = new Vector3(0f, 0f, z);
            host.Step(Step);
        }

        Assert.Equal(["mover<runner"], journal);

        // Every one it slid past is still found at its own place.
        for (int i = 0; i < 30; i++)
        {
            probe.Transform.Position = new Vector3(5f, 0f, 2f * i);
            host.Step(Step);
        }

        // One message from the mover plus 30 from the probe's visits.
        Assert.Equal(31, journal.Count);
        Assert.Equal("p29<probe", journal[^1]);
        // Neither the 71 moves of the trigger nor the probe's visits may cost a rebuild.
        Assert.Equal(0, host.Physics.StaticRebuilds - rebuildsBefore);
    }
}
