/*
 * Checks that render settings travel with scenes: a new scene starts from defaults, and one still
 * being built in the background leaves the view alone. Scene callbacks write to their own scene's
 * RenderSettings, while the assertions read host.Rendering.Settings, which has to reflect the
 * active scene. The settings are therefore read from the host again after each change of scene.
 */
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Rendering;

/// <summary>The view's ambient light, haze and wireframe belong to the active scene, not to the host.</summary>
public sealed class SceneRenderSettingsTests
{
    /// <summary>
    /// Must differ from the default ambient colour, or the first test could not tell a reset from a
    /// leak.
    /// </summary>
    private static readonly Color Dusk = new(0.2f, 0.1f, 0.3f);

    [Fact]
    public void A_scene_loaded_after_a_hazy_one_starts_from_the_defaults()
    {
        var hazy = new SceneDefinition("Hazy", scene =>
        {
            scene.RenderSettings.FogEnabled = true;
            scene.RenderSettings.AmbientColor = Dusk;
            scene.RenderSettings.Wireframe = true;
        });
        var clear = new SceneDefinition("Clear", _ => { });
        using var host = TestHosts.Create(hazy, clear);
        host.Step(0.02f);
        Assert.True(host.Rendering.Settings.FogEnabled);
        Assert.Equal(Dusk, host.Rendering.Settings.AmbientColor);

        host.SceneManager.LoadScene("Clear");
        host.Step(0.02f);

        // A fresh instance supplies the expected ambient colour, so the test still holds if the
        // default is changed.
        var defaults = new RenderSettings();
        Assert.False(host.Rendering.Settings.FogEnabled);
        Assert.False(host.Rendering.Settings.Wireframe);
        Assert.Equal(defaults.AmbientColor, host.Rendering.Settings.AmbientColor);
    }

    [Fact]
    public void A_scene_built_behind_the_shown_one_changes_the_view_only_once_it_is_active()
    {
        var shown = new SceneDefinition("Shown", _ => { });
        var next = new SceneDefinition("Next", Steps);
        using var host = TestHosts.Create(shown, next);
        host.Step(0.02f);

        var op = host.SceneManager.LoadSceneAsync("Next")!;
        // Activation is held back before the first step, so the load cannot finish and swap the
        // scene while the old view is being checked.
        op.AllowSceneActivation = false;
        host.Step(0.02f);
        host.Step(0.02f);
        Assert.Equal("Shown", host.SceneManager.ActiveScene.Name);
        Assert.False(host.Rendering.Settings.FogEnabled);

        op.AllowSceneActivation = true;
        host.Step(0.02f);
        Assert.Equal("Next", host.SceneManager.ActiveScene.Name);
        Assert.True(host.Rendering.Settings.FogEnabled);
    }

    /// <summary>
    /// An iterator, so its body runs only as the loader pulls on it. Fog is switched on before the
    /// first yield, while the other scene is still the active one.
    /// </summary>
    private static IEnumerable<float> Steps(Scene scene)
    {
        scene.RenderSettings.FogEnabled = true;
        yield return 0.5f;
        scene.CreateObject("rest");
    }
}
