using System.Numerics;
using TubeDive.Game.Dive;

namespace TubeDive.Game.Content;

/// <summary>
/// Where the dive scene's pieces stand. The dive counts depth from the diver's world height
/// (<see cref="EOL2Controller.DepthPerWorldY"/>), so everything here is placed from that one
/// rule: the surface at depth 0, the creatures at their depths, and the camera rig so that the
/// end of the camera's long scroll brings the diver to <see cref="EOL2Controller.MaxDepth"/>.
/// The 2D world lies in the plane z = 0; the camera looks along +z from in front of it. Things
/// under the camera (the diver once it joins it, the ruler, the backdrops) are in the camera's
/// local units, which the rig's scale makes a little smaller than world units.
/// </summary>
public static class DiveLayout
{
    /// <summary>The diver's local y under the camera once it has swum down beside it.</summary>
    public const float DiverYUnderCamera = -13f;

    /// <summary>The diver's local x under the camera once it has swum aside.</summary>
    public const float DiverXUnderCamera = -23f;

    /// <summary>The camera's local position at the end of the approach.</summary>
    public static readonly Vector3 CameraApproachEnd = new(4.3f, -9.1f, -10f);

    /// <summary>The camera's local y after the opening drop.</summary>
    public const float CameraDropY = 25f;

    /// <summary>The camera's local y when the scene opens: above the water, watching the diver jump in.</summary>
    public const float CameraStartY = 35f;

    /// <summary>
    /// The camera's local z when the scene opens. The diver keeps its distance from the camera
    /// once it joins it, so the camera already stands as far back as it will for the whole dive.
    /// </summary>
    public const float CameraStartZ = -10f;

    /// <summary>The lens when the scene opens; the backdrop is fitted to it once, so it stays.</summary>
    public const float CameraStartFieldOfView = 60f;

    /// <summary>How far in front of the camera (camera z) the world plane is at the end of the approach.</summary>
    public const float PlaneDistance = 90f;

    /// <summary>The divers stand a little in front of the creatures.</summary>
    public const float DiverZ = -1f;

    /// <summary>
    /// The ruler sits a little left of the diver's lane: its marks run behind the diver, its
    /// numbers (drawn over everything) mostly clear of it.
    /// </summary>
    public const float RulerShiftX = -2.6f;

    /// <summary>The diver drops this far from where it starts (its local y goes to −10).</summary>
    public const float DiverDrop = 10f;

    /// <summary>The diver's local y under the camera as it joins it at the end of its drop: just below the view's centre.</summary>
    public const float DiverJoinY = -1f;

    /// <summary>Depth 0: the water's surface.</summary>
    public static float SurfaceY => WorldYAtDepth(0f);

    /// <summary>
    /// The camera rig's uniform scale. From joining the camera to the bottom, the diver travels
    /// (under the camera) from the camera's drop height plus <see cref="DiverJoinY"/> down to the
    /// camera's last height plus <see cref="DiverYUnderCamera"/>; the rig's scale makes that
    /// exactly the world distance from the surface down to the deepest depth, so the dive starts
    /// at depth 0 and ends at the deepest depth as the camera's long scroll ends.
    /// </summary>
    public static float CameraRigScale =>
        (SurfaceY - WorldYAtDepth(EOL2Controller.MaxDepth))
        / ((CameraDropY + DiverJoinY) - (EOL2Controller.CameraEndY + DiverYUnderCamera));

    /// <summary>The diver's world x all through the dive: the camera's x minus the diver's side offset.</summary>
    public static float DiverLaneX => CameraRigPosition.X + (CameraRigScale * (CameraApproachEnd.X + DiverXUnderCamera));

    /// <summary>
    /// The camera's parent: high enough that the diver joins the camera at the surface, and far
    /// enough back that the world plane lies <see cref="PlaneDistance"/> in front of the camera.
    /// </summary>
    public static Vector3 CameraRigPosition => new(
        0f,
        SurfaceY - (CameraRigScale * (CameraDropY + DiverJoinY)),
        -PlaneDistance - (CameraRigScale * CameraApproachEnd.Z));

    /// <summary>The camera's local position when the scene opens: straight above the diver's lane.</summary>
    public static Vector3 CameraStart => new(CameraApproachEnd.X + DiverXUnderCamera, CameraStartY, CameraStartZ);

    /// <summary>Where the diver starts: in its lane, above the surface, so its drop ends at depth 0.</summary>
    public static Vector3 DiverStart => new(DiverLaneX, SurfaceY + DiverDrop, DiverZ);

    /// <summary>The world height at which the dive counts <paramref name="depth"/>.</summary>
    public static float WorldYAtDepth(float depth) =>
        (depth - EOL2Controller.DepthAtWorldZero) / EOL2Controller.DepthPerWorldY;

    /// <summary>The depth the dive counts for a diver at world height <paramref name="worldY"/> (unclamped).</summary>
    public static float DepthAtWorldY(float worldY) =>
        (worldY * EOL2Controller.DepthPerWorldY) + EOL2Controller.DepthAtWorldZero;

    /// <summary>
    /// The creature holder's uniform scale: the layout command places the deepest creature
    /// 673.2 local units below its first line, which must span the deepest depth in world units.
    /// </summary>
    public static float CreatureHolderScale(float deepest) => deepest / (673.2f * -EOL2Controller.DepthPerWorldY);

    /// <summary>
    /// The creature holder's position: its line at local y 26.2 is the surface, and the first
    /// creature (local x −12.4) sits in the diver's lane.
    /// </summary>
    public static Vector3 CreatureHolderPosition(float deepest)
    {
        float scale = CreatureHolderScale(deepest);
        return new Vector3(DiverLaneX + (12.4f * scale), SurfaceY - (26.2f * scale), 0f);
    }

    /// <summary>The diver's distance in front of the camera, in the camera's local units (it keeps it all through the dive).</summary>
    public static float DiverCameraZ => (PlaneDistance + DiverZ) / CameraRigScale;

    /// <summary>The ruler's distance in front of the camera, in the camera's local units: a little behind the creatures.</summary>
    public static float RulerCameraZ => (PlaneDistance + 1f) / CameraRigScale;

    /// <summary>How far the camera travels in its long scroll.</summary>
    public static float CameraScrollDistance => CameraApproachEnd.Y - EOL2Controller.CameraEndY;

    /// <summary>
    /// The scale of the ruler's holder under the camera: the ruler's long scroll must slide its
    /// marks up the screen exactly as fast as the world slides up past the diver, and the ruler
    /// hangs a little further away than the diver, so it moves a little further to look the same.
    /// </summary>
    public static float RulerHolderScale =>
        CameraScrollDistance * (RulerCameraZ / DiverCameraZ) / (EOL2Controller.RulerEndY - EOL2Controller.RulerApproachY);

    /// <summary>Ruler-local units per unit of depth (with the ruler at its scrolling scale).</summary>
    public static float RulerUnitsPerDepth =>
        1f / (EOL2Controller.RulerApproachScaleY * RulerHolderScale * (DiverCameraZ / RulerCameraZ) * CameraRigScale * -EOL2Controller.DepthPerWorldY);

    /// <summary>The ruler-local y of the mark for <paramref name="depth"/> (depth 0 at 0, deeper further down).</summary>
    public static float RulerYAtDepth(float depth) => -depth * RulerUnitsPerDepth;

    /// <summary>The depth the diver has reached when the approach ends and the long scroll begins.</summary>
    public static float DepthAtApproachEnd => DepthAtWorldY(CameraRigPosition.Y + (CameraRigScale * (CameraApproachEnd.Y + DiverYUnderCamera)));

    /// <summary>
    /// The ruler holder's place under the camera: beside the diver's lane (seen from the camera),
    /// and high enough that when the long scroll begins the mark level with the diver reads the
    /// depth the diver is at; from then on the two stay together to the bottom.
    /// </summary>
    public static Vector3 RulerHolderPosition
    {
        get
        {
            float seenAtRuler = RulerCameraZ / DiverCameraZ;
            float markY = RulerYAtDepth(DepthAtApproachEnd);
            float y = (DiverYUnderCamera * seenAtRuler) - (RulerHolderScale * (EOL2Controller.RulerApproachY + (EOL2Controller.RulerApproachScaleY * markY)));
            return new Vector3((DiverXUnderCamera + RulerShiftX) * seenAtRuler, y, RulerCameraZ);
        }
    }

    /// <summary>
    /// The ruler's local y when the scene opens. The ruler already hangs at its scrolling scale,
    /// so over the approach it only needs to rise as far as the world rises past the camera:
    /// then it reads true from the opening to the bottom.
    /// </summary>
    public static float RulerStartY =>
        EOL2Controller.RulerApproachY - ((CameraDropY - CameraApproachEnd.Y) * (RulerCameraZ / DiverCameraZ) / RulerHolderScale);
}
