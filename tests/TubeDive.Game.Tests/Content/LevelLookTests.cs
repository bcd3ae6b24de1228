/*
 * Checks the look of a running level through its scene objects and render settings, without
 * comparing pictures. Each test calls InLevel, which plays the game from its first scene until
 * MapLevel_1 is up, and then queries the host. The sea is compared with the road meshes actually
 * built, the fog with the main camera, and the shadow casters with the gameplay components they
 * belong to.
 */
using TubeDive.Engine.Rendering;
using TubeDive.Game.Content;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Content;

/// <summary>The level's look as scene data: the sea's shores and foam, the haze against the sky, and who casts a shadow.</summary>
public sealed class LevelLookTests
{
    /// <summary>
    /// Starts the full build list and steps until the level is active and its GameManager exists,
    /// so that tests see a level that has been set up. The caller owns the returned host and must
    /// dispose it.
    /// </summary>
    private static GameTestHost InLevel()
    {
        var game = new GameTestHost(GameScenes.CreateBuildList());
        game.Host.RunUntil(() => game.Host.SceneManager.ActiveScene.Name == "MapLevel_1" && GameManager.Instance != null, 3f);
        return game;
    }

    [Fact]
    public void The_sea_follows_the_road_and_has_a_foam_ring_at_every_post()
    {
        using var game = InLevel();
        var sea = game.Host.FindObjectOfType<WaterSurface>();
        Assert.NotNull(sea);
        Assert.Null(sea!.GetComponent<MeshRenderer>());

        var pieces = game.Host.FindObjectsOfType<MeshRenderer>();
        int roadPieces = 0;
        foreach (var renderer in pieces)
        {
            roadPieces += renderer.GameObject.Name.StartsWith("RoadPiece", StringComparison.Ordinal) ? 1 : 0;
        }

        // One shore for each road piece: the pieces are counted by the name prefix of their
        // renderers, so renaming them in the builder breaks this count.
        Assert.Equal(roadPieces, sea.Shores.Count);

        int posts = 0;
        foreach (var renderer in pieces)
        {
            if (renderer.GameObject.Name != "Post")
            {
                continue;
            }

            posts++;
            var at = renderer.Transform.Position;
            // A ring matches a post when it has the same x and z and its diameter equals the
            // post's x scale, so a post scaled to 0.5 needs a radius of 0.25.
            Assert.Contains(sea.Posts, p => MathF.Abs(p.X - at.X) < 0.01f && MathF.Abs(p.Z - at.Z) < 0.01f && MathF.Abs((p.Radius * 2f) - renderer.Transform.LocalScale.X) < 0.01f);
        }

        // Without this check a level with no posts, or with renamed ones, would pass the loop
        // above without testing anything.
        Assert.True(posts > 0);
        Assert.Equal(posts, sea.Posts.Count);

        // Baked while the level was built: the first frame that draws it does no baking.
        Assert.True(sea.ShoreAt(sea.Shores[0].CenterX, sea.Shores[0].StartZ + 1f).X > 0.99f);
    }

    [Fact]
    public void The_haze_is_the_sky_horizon_colour_and_hides_the_road_before_the_far_plane()
    {
        using var game = InLevel();
        RenderSettings settings = game.Host.Rendering.Settings;
        Camera camera = game.Host.Rendering.MainCamera!;

        Assert.True(settings.FogEnabled);
        Assert.Equal(camera.BackgroundColor, settings.FogColor);
        Assert.Equal(CameraClearFlags.VerticalGradient, camera.ClearFlags);
        Assert.True(settings.FogEnd < camera.FarClipPlane, $"fog ends at {settings.FogEnd}, the far plane is at {camera.FarClipPlane}");
        // FogAt goes from 0, clear, to 1, fully hidden. It must already be 1 one unit before the
        // far plane, or the road would be seen being cut off there.
        Assert.Equal(1f, settings.FogAt(camera.FarClipPlane - 1f));

        // The next three seconds of road (12 units a second) stay clear of it.
        Assert.Equal(0f, settings.FogAt(36f));
    }

    [Fact]
    public void The_character_pickups_pads_and_obstacles_cast_shadows_on_the_road_only()
    {
        using var game = InLevel();
        Assert.Equal(GameLayers.RoadMask, game.Host.Rendering.Settings.ShadowReceivers);

        // Inactive objects are included so that a caster counts even while its object is switched
        // off.
        var casters = game.Host.FindObjectsOfType<ShadowCaster>(includeInactive: true);
        Assert.Contains(casters, c => c.GetComponent<PlayerController>() != null);
        // For pickups the item is looked up through the caster's parents, so the caster may sit on
        // a child object; the other three checks need both components on the same object.
        Assert.Contains(casters, c => c.GameObject.GetComponentInParent<TubeExtendItem>() != null);
        Assert.Contains(casters, c => c.GetComponent<TubeChangePad>() != null);
        Assert.Contains(casters, c => c.GetComponent<ObstacleCollider>() != null);
    }
}
