using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;

namespace TubeDive.Game.Demo;

/// <summary>What every demo scene has: a camera, a light, the way back to the list and a caption.</summary>
public static class DemoScenery
{
    /// <summary>The demo's camera; the view's settings (fog, wireframe) start afresh with each scene.</summary>
    public static Camera Camera(Scene scene, Vector3 position, Vector3 lookAt, Color background)
    {
        var go = scene.CreateObject("Camera");
        go.Tag = Engine.Rendering.Camera.MainCameraTag;
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        camera.BackgroundTopColor = background;
        go.AddComponent<BackToDemoList>();
        return camera;
    }

    public static Light Sun(Scene scene, Vector3 euler, Color color, float intensity)
    {
        var go = scene.CreateObject("Sun");
        go.Transform.LocalEulerAngles = euler;
        var light = go.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
        return light;
    }

    /// <summary>The demo's name at the top and a line of figures under it, which the demo keeps up to date.</summary>
    public static Text Caption(Scene scene, string title)
    {
        var root = scene.CreateObject("Caption");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>();
        var titleRect = UiWidgets.Rect(scene, "Title", root.Transform, new Vector2(0f, 860f), new Vector2(1040f, 110f));
        UiWidgets.Label(titleRect, title, 80f, Color.White, 5f);
        var lineRect = UiWidgets.Rect(scene, "Figures", root.Transform, new Vector2(0f, 770f), new Vector2(1040f, 70f));
        return UiWidgets.Label(lineRect, string.Empty, 40f, Color.FromHex("#E8F1FF"), 3f);
    }

    public static GameObject Mesh(Scene scene, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color, Transform? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material.Color = color;
        return go;
    }
}
