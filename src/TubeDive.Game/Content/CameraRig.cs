using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Player;

namespace TubeDive.Game.Content;

/// <summary>
/// The level's camera rig: the rig object with <see cref="CameraFollow"/>, and the camera,
/// tagged "MainCamera", as its first child. The rig starts behind and above the character and
/// keeps that gap along the road; the camera looks down the road with a slight pitch.
/// </summary>
public static class CameraRig
{
    /// <summary>Where the rig stands relative to the character when the level opens.</summary>
    public static readonly Vector3 StartOffset = new(0f, 9f, -13f);

    /// <summary>The camera's pitch under the rig, in degrees.</summary>
    public const float Pitch = 10f;

    /// <summary>How fast the rig catches up along the road, per second.</summary>
    public const float FollowRate = 8f;

    public const float FieldOfView = 60f;

    public static CameraFollow Build(Scene scene, Vector3 playerStart)
    {
        var rig = scene.CreateObject("CameraRig");
        rig.Transform.Position = playerStart + StartOffset;
        var follow = rig.AddComponent<CameraFollow>();
        follow.timeDelta = FollowRate;

        var view = scene.CreateObject("MainCamera", rig.Transform);
        view.Tag = Camera.MainCameraTag;
        view.Transform.LocalEulerAngles = new Vector3(Pitch, 0f, 0f);
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.FarClipPlane = 300f;
        camera.ClearFlags = CameraClearFlags.VerticalGradient;
        camera.BackgroundColor = LevelPalette.SkyHorizon;
        camera.BackgroundTopColor = LevelPalette.SkyTop;
        return follow;
    }
}
