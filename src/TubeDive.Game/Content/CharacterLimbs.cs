using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Content;

/// <summary>
/// The moving parts of every character model on the player (all four models, all three
/// variants), so the animator's clips pose whichever model is showing. Filled by the builder.
/// </summary>
public sealed class CharacterLimbs : Component
{
    public List<Transform> legsLeft = new();
    public List<Transform> legsRight = new();
    public List<Transform> armsLeft = new();
    public List<Transform> armsRight = new();
    public List<Transform> bodies = new();

    /// <summary>The whole figure of each variant, tipped over when the character falls.</summary>
    public List<Transform> figures = new();

    /// <summary>Swings legs by <paramref name="leg"/> degrees and arms by <paramref name="arm"/> (forward positive), lifts arms by <paramref name="armRaise"/>.</summary>
    public void Pose(float leg, float arm, float armRaise, float bodyBob, float bodyTilt)
    {
        Set(legsLeft, new Vector3(leg, 0f, 0f));
        Set(legsRight, new Vector3(-leg, 0f, 0f));
        Set(armsLeft, new Vector3(-arm - armRaise, 0f, 0f));
        Set(armsRight, new Vector3(arm - armRaise, 0f, 0f));
        for (int i = 0; i < bodies.Count; i++)
        {
            var p = bodies[i].LocalPosition;
            bodies[i].LocalPosition = new Vector3(p.X, CharacterRig.BodyHeight + bodyBob, p.Z);
        }

        var tilt = EngineMath.FromEuler(bodyTilt, 0f, 0f);
        for (int i = 0; i < figures.Count; i++)
        {
            figures[i].LocalRotation = tilt;
        }
    }

    private static void Set(List<Transform> limbs, Vector3 euler)
    {
        var rotation = EngineMath.FromEuler(euler);
        for (int i = 0; i < limbs.Count; i++)
        {
            limbs[i].LocalRotation = rotation;
        }
    }
}
