/*
 * Builds scene 0, the menu of demos, with a camera, a canvas and one button per entry of
 * DemoScenes.Names. Each button carries a DemoOpener that holds a build index and loads that scene
 * on click. BackToDemoList returns here by loading scene 0.
 */
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;

namespace TubeDive.Game.Demo;

/// <summary>The list of demos: one big button each.</summary>
public static class DemoListBuilder
{
    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromHex("#14243A");
        cam.BackgroundTopColor = Color.FromHex("#14243A");

        var root = scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>();
        var title = UiWidgets.Rect(scene, "Title", root.Transform, new Vector2(0f, 700f), new Vector2(1000f, 160f));
        UiWidgets.Label(title, "Engine demos", 110f, Color.White, 6f);
        var hint = UiWidgets.Rect(scene, "Hint", root.Transform, new Vector2(0f, -800f), new Vector2(1000f, 100f));
        UiWidgets.Label(hint, "Esc in a demo comes back here", 48f, Color.FromHex("#9FB8D6"), 0f);

        for (int i = 0; i < DemoScenes.Names.Count; i++)
        {
            // Scene 0 is this list, so Names[0] opens scene 1; Names must keep the order in which
            // CreateBuildList adds the scenes.
            int buildIndex = i + 1;
            // A step of 230 leaves 50 between buttons 180 high: four names land at 380, 150, -80
            // and -310.
            var button = UiWidgets.RoundButton(
                scene, "Open " + DemoScenes.Names[i], root.Transform, new Vector2(0f, 380f - (i * 230f)), new Vector2(760f, 180f),
                Color.FromHex("#FFB000"), DemoScenes.Names[i], 80f);
            var opener = button.GameObject.AddComponent<DemoOpener>();
            opener.buildIndex = buildIndex;
            button.OnClick.AddListener(opener.Open);
        }
    }
}
