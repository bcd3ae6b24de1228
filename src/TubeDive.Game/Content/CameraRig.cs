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
/// <remarks>
/// The numbers frame a portrait window (9:16). Along the road the whole stack must stay on
/// screen up to 75 tubes (about 21 units from the feet to the top) under the score, through the
/// rig's rises: so the camera hangs well back on a narrow lens, 52.5 units behind the character
/// and 20 above it. The two ladder views place the camera relative to the rig, and the side
/// view sits 20 units ahead of the rig: 27 units back puts that view's middle a few units behind
/// the character, over the steps it has just passed. The run-up camera is then about 70 units
/// behind the character, and its narrower lens keeps the character as large as the road view's
/// lens did from 60; the side view's wider lens takes in the five steps and keeps the character
/// over 60 pixels tall. 8.5 up is the height at which both the feet and the top of a stack of
/// 80 stay in those two views.
/// </remarks>
public static class CameraRig
{
    /// <summary>Where the rig stands relative to the character when the level opens.</summary>
    public static readonly Vector3 StartOffset = new(0f, 8.5f, -RigGap);

    /// <summary>Where the camera sits under the rig for the run along the road.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 12f, RigGap - RoadViewDistance);

    /// <summary>The camera's pitch under the rig, in degrees.</summary>
    public const float Pitch = 10f;

    /// <summary>How fast the rig catches up along the road, per second.</summary>
    public const float FollowRate = 8f;

    /// <summary>How far behind the character the rig follows.</summary>
    public const float RigGap = 27f;

    /// <summary>How far behind the character the road camera hangs (rig gap plus the camera's own offset).</summary>
    public const float RoadViewDistance = 52.5f;

    /// <summary>The camera's vertical view angle along the road, in degrees.</summary>
    public const float FieldOfView = 29f;

    /// <summary>The lens of the run-up view.</summary>
    public const float LadderFieldOfView = 25.4f;

    /// <summary>The lens of the side view at the end of the ladders.</summary>
    public const float EndFieldOfView = 35f;

    public static CameraFollow Build(Scene scene, Vector3 playerStart)
    {
        var rig = scene.CreateObject("CameraRig");
        rig.Transform.Position = playerStart + StartOffset;
        var follow = rig.AddComponent<CameraFollow>();
        follow.timeDelta = FollowRate;
        follow.ladderFieldOfView = LadderFieldOfView;
        follow.endFieldOfView = EndFieldOfView;

        var view = scene.CreateObject("MainCamera", rig.Transform);
        view.Tag = Camera.MainCameraTag;
        view.Transform.LocalPosition = CameraOffset;
        view.Transform.LocalEulerAngles = new Vector3(Pitch, 0f, 0f);
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.FarClipPlane = 300f;
        camera.ClearFlags = CameraClearFlags.VerticalGradient;
        camera.BackgroundColor = LevelPalette.SkyHorizon;
        camera.BackgroundTopColor = LevelPalette.SkyTop;
        view.AddComponent<CameraShake>();
        return follow;
    }
}
