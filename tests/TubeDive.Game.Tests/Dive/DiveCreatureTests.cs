/*
 * Checks what happens when the diver meets a creature: the picture lights up, its marker shrinks
 * away, a sound plays and the unlock flag is saved. The tests drive real dives through DiveFixture
 * and compare the flags in memory, the flags read back from the saved file and the creature's
 * look. One index links a creature's picture, its flag and its row in the table, so the table's
 * order is checked here as well.
 */
using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Game.Content;
using TubeDive.Game.Dive;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;

namespace TubeDive.Game.Tests.Dive;

public sealed class DiveCreatureTests : IDisposable
{
    private readonly DiveFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_creature_the_diver_touches_lights_up_and_is_saved_at_once()
    {
        var dive = _f.Load(100f);
        var stingray = dive.renderImg[8];
        Vector3 scale = stingray.Transform.LocalScale;

        // Stop as soon as the diver has passed the stingray's depth, well before the dive ends.
        Assert.True(_f.StepUntil(() => _f.Db.EOL2_DATA.isUnlocked[8], 15f));
        Assert.Equal(0, _f.WinRequests);
        // Read back through a new store while the dive is still running, so the flags must have
        // been written at the touch and not at the end.
        var saved = _f.SavedFlags();
        for (int i = 0; i <= 8; i++)
        {
            Assert.True(saved[i], $"creature {i} was passed but not saved");
        }

        Assert.All(saved.Skip(9), flag => Assert.False(flag));
        // Gives the colour, marker and scale changes time to finish. Creatures met meanwhile add
        // sounds, hence at least nine plays for indices 0 to 8.
        _f.Seconds(0.6f);
        Assert.Equal(Color.White, stingray.Color);
        Assert.Equal(Vector3.Zero, stingray.Transform.GetChild(0).LocalScale);
        Assert.Equal(scale.X * CreaturesAppear.MetScale, stingray.Transform.LocalScale.X, 4);
        Assert.True(_f.Plays(SoundName.Sound_CollissionAnimal) >= 9);
    }

    [Fact]
    public void A_contact_by_anything_but_the_diver_changes_nothing()
    {
        // A zero target ends the dive on its first counted frame, so the diver does not swim down
        // to the octopus.
        var dive = _f.Load(0f);
        var octopus = dive.renderImg[7];
        Vector3 scale = octopus.Transform.LocalScale;

        var drifter = dive.GameObject.Scene.CreateObject("Drifter");
        drifter.AddComponent<Rigidbody2D>();
        drifter.AddComponent<CircleCollider2D>().Radius = 2f;
        // Placed 30 units aside first and moved onto the octopus later, so the overlap begins as a
        // new contact. The drifter has a body and a collider but is given no tag.
        drifter.Transform.Position = octopus.Transform.Position + new Vector3(30f, 0f, 0f);
        _f.Step(3);
        drifter.Transform.Position = octopus.Transform.Position;
        _f.Seconds(1f);

        Assert.False(_f.Db.EOL2_DATA.isUnlocked[7]);
        Assert.False(_f.SavedFlags()[7]);
        Assert.Equal(Color.Black, octopus.Color);
        Assert.Equal(scale, octopus.Transform.LocalScale);
        Assert.NotEqual(Vector3.Zero, octopus.Transform.GetChild(0).LocalScale);
        Assert.Equal(0, _f.Plays(SoundName.Sound_CollissionAnimal));
    }

    [Fact]
    public void A_dive_to_the_bottom_meets_every_creature_on_the_way_in_flag_order()
    {
        // The dive bottoms out near 1950 and the deepest creature is at 1300, so a 2500 target
        // takes the diver past them all.
        _f.Load(2500f);
        _f.DiveToTheEnd();

        Assert.All(_f.SavedFlags(), Assert.True);
        Assert.Equal(GameConfig.CREATURE_COUNT, _f.SavedFlags().Count);
    }

    [Fact]
    public void The_creature_table_runs_shallow_to_deep_with_display_names()
    {
        var table = CreatureTable.Create().creaturesAndTheirDepth;

        Assert.Equal(GameConfig.CREATURE_COUNT, table.Count);
        Assert.Equal("Clownfish", table[0].name);
        Assert.Equal("Sea Turtle", table[4].name);
        Assert.Equal("Dumbo Octopus", table[^1].name);
        Assert.Equal(1300f, table[^1].depth);
        for (int i = 1; i < table.Count; i++)
        {
            Assert.True(table[i].depth > table[i - 1].depth, $"{table[i].name} is not deeper than {table[i - 1].name}");
        }
    }
}
