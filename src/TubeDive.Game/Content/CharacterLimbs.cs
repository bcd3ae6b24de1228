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

    /// <summary>
    /// Swings legs by <paramref name="leg"/> degrees and arms against them by <paramref name="arm"/>,
    /// lifts both arms out sideways by <paramref name="armLift"/> (180 is straight up), raises the
    /// body by <paramref name="bodyBob"/>, leans it forward by <paramref name="bodyLean"/> degrees
    /// and tips the whole figure by <paramref name="bodyTilt"/>.
    /// </summary>
    public void Pose(float leg, float arm, float armLift, float bodyBob, float bodyLean, float bodyTilt)
    {
        Set(legsLeft, new Vector3(leg, 0f, 0f));
        Set(legsRight, new Vector3(-leg, 0f, 0f));
        Set(armsLeft, new Vector3(-arm, 0f, -armLift));
        Set(armsRight, new Vector3(arm, 0f, armLift));
        var lean = EngineMath.FromEuler(bodyLean, 0f, 0f);
        for (int i = 0; i < bodies.Count; i++)
        {
            var p = bodies[i].LocalPosition;
            bodies[i].LocalPosition = new Vector3(p.X, CharacterRig.BodyHeight + bodyBob, p.Z);
            bodies[i].LocalRotation = lean;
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
