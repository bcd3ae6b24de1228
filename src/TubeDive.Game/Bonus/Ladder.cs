using System.Collections;
using System.Globalization;
using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Timing;
using TubeDive.Engine.Tweens;
using TubeDive.Game.Core;
using TubeDive.Game.Services;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Bonus;

/// <summary>One ladder step past the road's end: shows its multiplier and tips over when the stack reaches it.</summary>
public sealed class Ladder : Component
{
    /// <summary>How long a step waits before writing its labels, so the manager has assigned its multiplier.</summary>
    public const float LabelDelay = 0.5f;

    /// <summary>The label on the step.</summary>
    public TextLabel3D? txtMultiplierLadder;

    /// <summary>The label on the step's flag.</summary>
    public TextLabel3D? txtMultiplierFlag;

    private Transform? _tran;
    private float _multiplier;

    /// <summary>The step's bonus factor: the stack gains this many times its size.</summary>
    public float Multiplier
    {
        get => _multiplier;
        set => _multiplier = value;
    }

    /// <summary>The text a step shows for a multiplier: "x" and the factor the score is multiplied by.</summary>
    public static string LabelFor(float multiplier) =>
        "x" + (multiplier + 1f).ToString("G7", CultureInfo.InvariantCulture);

    protected override void Start()
    {
        _tran = Transform;
        StartCoroutine(SetText());
    }

    public IEnumerator SetText()
    {
        yield return new WaitForSeconds(LabelDelay);
        string text = LabelFor(_multiplier);
        if (txtMultiplierFlag != null)
        {
            txtMultiplierFlag.Text = text;
        }

        if (txtMultiplierLadder != null)
        {
            txtMultiplierLadder.Text = text;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != ObstacleCollider.BreathingTubeTag)
        {
            return;
        }

        (_tran ?? Transform).DoLocalRotate(new Vector3(0f, 0f, -90f), 0.5f, RotateMode.Fast);
        EventDispatcher.Push(EventId.CurrentMultiplier, EventPayload.Of(_multiplier));
        AudioController.Instance?.PlaySound(SoundName.Sound_CollisionLadder, false);
    }
}
