/*
 * Checks what CharacterRig builds: the models with their variants, and the animator controller
 * with its clips. Both tests build a player inside a scene callback, step the game once so that
 * the callback has run, and then inspect the objects it left in captured locals.
 */
using TubeDive.Engine.Animation;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Content;

public sealed class CharacterRigTests
{
    [Fact]
    public void Four_models_each_with_three_variants_of_which_the_plain_one_shows()
    {
        List<GameObject[]>? models = null;
        var scenes = new SceneBuildList(new SceneDefinition("Level", scene =>
        {
            var player = scene.CreateObject("Player");
            var limbs = player.AddComponent<CharacterLimbs>();
            models = CharacterRig.BuildModels(scene, player.Transform, limbs);
        }));
        using var game = new GameTestHost(scenes);
        game.Step();

        Assert.Equal(4, models!.Count);
        Assert.All(models, variants =>
        {
            Assert.Equal(new[] { "Plain", "PlasticMask", "Bamboo" }, variants.Select(v => v.Name));
            // Only the first variant may be active, or several bodies would be drawn in the same
            // place.
            Assert.Equal(new[] { true, false, false }, variants.Select(v => v.ActiveSelf));
            Assert.All(variants, v => Assert.Same(variants[0].Transform.Parent, v.Transform.Parent));
        });

        // The two tube variants carry their own gear; the plain one carries none.
        Assert.NotNull(models[0][1].Transform.Find("Body/Snorkel"));
        Assert.NotNull(models[0][2].Transform.Find("Body/Pipe"));
        Assert.Null(models[0][0].Transform.Find("Body/Snorkel"));
    }

    [Fact]
    public void Every_state_has_its_clip_and_the_triggers_move_the_limbs()
    {
        Animator? animator = null;
        CharacterLimbs? limbs = null;
        var scenes = new SceneBuildList(new SceneDefinition("Level", scene =>
        {
            var player = scene.CreateObject("Player");
            limbs = player.AddComponent<CharacterLimbs>();
            CharacterRig.BuildModels(scene, player.Transform, limbs);
            animator = player.AddComponent<Animator>();
            animator.Controller = CharacterRig.BuildController(limbs);
        }));
        using var game = new GameTestHost(scenes);
        game.Step();

        // The order counts as well: clips must come in the order of StateNames.
        Assert.Equal(CharacterRig.StateNames, animator!.Clips.Select(c => c.Name));
        Assert.Equal(CharacterRig.DeadClipLength, animator.Clips.Single(c => c.Name == "Dead").Length);

        animator.SetTrigger("Walking");
        // Nine steps bring the leg to a point of its swing where the rotation differs from
        // identity; a frame in which the leg passes through its rest pose would fail the check
        // below.
        game.Step(9);
        var swung = limbs!.legsLeft[0].LocalRotation;
        Assert.Equal("Walking", animator.CurrentStateName);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, swung);

        animator.SetTrigger("Dead");
        game.Step(90);
        Assert.Equal("Dead", animator.CurrentStateName);
        // An angle of 275 degrees is the same as -85, so the figure has tipped almost flat. The
        // comparison rounds to whole degrees.
        Assert.Equal(275f, limbs.figures[0].LocalEulerAngles.X, 0);
    }
}
