using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Bonus;

namespace TubeDive.Game.Content;

/// <summary>The ladder bonus's steps: a pole, a plank across the road, a flag and two multiplier labels.</summary>
public static class LadderStepPrefab
{
    public static readonly Color Step = Color.FromHex("#6FC3F7");
    public static readonly Color StepPost = Color.FromHex("#F4F4F4");
    public static readonly Color Flag = Color.FromHex("#FFB300");

    /// <summary>Depth of a ladder step's plank; its trigger reaches this far below the step's top.</summary>
    public const float StepThickness = 0.5f;

    /// <summary>
    /// Line heights of a step's two multiplier labels. The furthest step is about 80 units from
    /// the run-up camera on its narrow lens, and the steps stand 50 units from the side view's
    /// camera: these keep the labels 24 pixels or more tall in a 960-pixel window in both views.
    /// </summary>
    public const float StepLabelSize = 1.2f;
    public const float FlagLabelSize = 1.2f;

    /// <summary>
    /// How far outside the pole, over the water, the flag's label hangs (at the road's height). A step tips over across
    /// the road with its plank pointing down: a label on the road's side of the pole would end up
    /// under the road, this one ends up lying this high above it, still readable from the side.
    /// </summary>
    public const float FlagLabelOutside = 2.5f;

    /// <summary>
    /// The flag's label hangs this much further out per unit of its height. A tall step falls
    /// furthest toward the side view's camera, whose view is from above: lying a little higher,
    /// its label stays in the picture. From the run-up it is further off, where the view is wider.
    /// </summary>
    public const float FlagLabelOutsidePerHeight = 0.1f;

    /// <summary>Space between a step's plank and the labels under it.</summary>
    private const float LabelGap = 0.7f;

    /// <summary>
    /// A taller step's labels hang a little further under its plank, per unit of the step's
    /// height: the top of a tall step comes near the score in the run-up view, and a lower label
    /// also falls less far toward the side view's camera when the step tips.
    /// </summary>
    private const float LabelDropPerHeight = 0.08f;

    /// <summary>
    /// A ladder step: a pole at the road's left edge holding a plank across the road whose top is
    /// at <paramref name="height"/>; the plank's trigger is the part the stack must reach. The step
    /// tips over about the pole's foot.
    /// </summary>
    public static Prefab Create(int index, float height, float roadWidth) => new("Ladder" + index, root =>
    {
        float across = roadWidth;
        TrackPrefabs.Child(root, "Pole", new Vector3(0f, height * 0.5f, 0f), new Vector3(0.4f, height, 0.4f), PrimitiveMesh.Cylinder, StepPost);
        TrackPrefabs.Child(root, "Plank", new Vector3(across * 0.5f, height - (StepThickness * 0.5f), 0f), new Vector3(across, StepThickness, 1f), PrimitiveMesh.Cube, Step);

        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(across * 0.5f, height - (StepThickness * 0.5f), 0f);
        trigger.Size = new Vector3(across, StepThickness, 1f);

        var ladder = root.AddComponent<Ladder>();
        // The labels are read from the run-up view, far behind: big, and never under a scaled
        // part (a squashed parent would squash the text). They hang just under the plank: far
        // off, the top of a tall step sits near the horizon of that view, where the score is.
        // One right of the middle and one by the pole, where the stack (which climbs the
        // middle) does not hide them.
        float labelY = height - StepThickness - (StepLabelSize * 0.5f) - LabelGap - (LabelDropPerHeight * height);
        ladder.txtMultiplierLadder = Label(root, "TxtMultiplierLadder", new Vector3(across * 0.75f, labelY, -0.55f), StepLabelSize);

        TrackPrefabs.Child(root, "FlagPole", new Vector3(0f, height + 0.9f, 0f), new Vector3(0.1f, 1.8f, 0.1f), PrimitiveMesh.Cylinder, StepPost);
        TrackPrefabs.Child(root, "Flag", new Vector3(1.0f, height + 1.35f, 0f), new Vector3(1.9f, 0.9f, 0.05f), PrimitiveMesh.Cube, Flag);
        float outside = FlagLabelOutside + (FlagLabelOutsidePerHeight * labelY);
        ladder.txtMultiplierFlag = Label(root, "TxtMultiplierFlag", new Vector3(-outside, labelY, -0.55f), FlagLabelSize);
    });

    private static TextLabel3D Label(GameObject parent, string name, Vector3 position, float size)
    {
        var go = parent.Scene.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        var label = go.AddComponent<TextLabel3D>();
        label.FontSize = size;

        // Read from behind in the run-up and from the side at the end: always square to the view.
        label.Facing = LabelFacing.Billboard;
        label.Color = Color.White;
        label.OutlineColor = Color.FromHex("#0B4F7A");
        label.OutlineWidth = 0.05f;
        label.Text = string.Empty;
        return label;
    }
}
