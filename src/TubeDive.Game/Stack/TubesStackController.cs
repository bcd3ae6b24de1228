using System.Collections;
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Timing;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;

namespace TubeDive.Game.Stack;

/// <summary>
/// The stack of tubes the character carries, kept twice (bamboo and plastic, always the same
/// length) so that a change of kind only swaps two holders and two colliders. It grows on
/// pickups, loses tubes to obstacles and wrong pickups (the tubes above the gap slide down, the
/// stack tilts and bends, a burst plays), and reports its size, the score, on the bus.
/// Segments are made once and only ever hidden, parked and reused. The editor fields are handed
/// to the two columns (<see cref="TubeStack"/>) when the component wakes; what a pickup does
/// (<see cref="StackPickups"/>), a loss (<see cref="StackLoss"/>), the tilt and bend
/// (<see cref="StackSway"/>) and the debug keys are parts of their own, wired here to the bus.
/// </summary>
public sealed class TubesStackController : Component
{
    /// <summary>The most tubes drawn as segments (see <see cref="TubeColumn.MaxShown"/>).</summary>
    public const int MaxShownTubes = TubeColumn.MaxShown;

    public CameraFollow? camera;
    public Prefab? _brokenFxTemplate;
    public Transform? fxHolder;

    /// <summary>What a hit shows at the contact (chunks, flash, "-N", shake); set by the scene builder.</summary>
    public StackHitEffects? hitEffects;

    // Bamboo Type
    public Prefab? bambooTubeTemplate;
    public Transform? bambooInitialPosition;
    public float distanceBetweenBambooTubes;
    public CapsuleCollider? bambooCollider;
    public Transform? bambooTubeHolder;

    // Plastic Type
    public Prefab? plasticTubeTemplate;
    public Transform? plasticInitialPosition;
    public float distanceBetweenPlasticTubes;
    public CapsuleCollider? plasticCollider;
    public Transform? plasticTubeHolder;
    public Transform? plasticTubeTop;

    // Multiplier: the last ladder multiplier received; the builder sets its start value.
    public float _multiplier;

    // Debug
    public int numOfAddedTubes;

    private readonly TubeStack _stack = new();
    private readonly StackLoss _loss = new();
    private readonly StackPickups _pickups = new();
    private readonly StackSway _sway = new();
    private readonly StackEventWiring _wiring = new();
    private readonly StackScatter _scatter = new();
    private readonly TubeCountLabel _labels = new();

    private PlayerController? controller;

    public int NumOfTubes => _stack.Count;
    public int NumOfBambooGathered => _pickups.Bamboo;
    public int NumOfPlasticGathered => _pickups.Plastic;
    public TubeType CurrentType => _stack.Kind;
    public bool IsBending => _sway.IsBending;
    public float Multiplier => _multiplier;
    public IReadOnlyList<GameObject> ListOfBamboo => _stack.Bamboo.Segments;
    public IReadOnlyList<GameObject> ListOfPlastic => _stack.Plastic.Segments;
    public IReadOnlyList<BrokenFX> BrokenFXPool => _loss.Bursts;

    /// <summary>Whether the stack is still coming apart after the character went down.</summary>
    public bool IsScattering => _scatter.IsRunning;

    public void RegisterEvent() => _wiring.Register(this);

    public void RemoveEvent() => _wiring.Remove();

    /// <summary>Switches both stacks off when the run is lost; the count and segments stay.</summary>
    public void HideTubes() => _stack.HideAll();

    /// <summary>
    /// The run is lost: the stack stops touching anything at once, as <see cref="HideTubes"/>
    /// does, but its drawn tubes come apart and fall (see <see cref="StackScatter"/>) before the
    /// stack is switched off, the count and segments kept.
    /// </summary>
    public void ScatterTubes()
    {
        _stack.Bamboo.SetColliderOn(false);
        _stack.Plastic.SetColliderOn(false);
        _loss.FinishSlides();
        _sway.FinishBend();
        hitEffects?.EndFlash();
        if (_stack.Count > 0 && _stack.Kind != TubeType.None && _stack.Carried.Holder.GameObject.ActiveInHierarchy)
        {
            float left = 0f;
            float right = 0f;
            var move = controller?.Movement;
            if (move != null && move.ClampRoadX > 0f)
            {
                // The road's edges: the usable half-width plus the half unit kept from each edge.
                float half = move.ClampRoadX + 0.5f;
                left = move.RoadPoint.X - half;
                right = move.RoadPoint.X + half;
            }

            _scatter.Start(_stack.Carried.Segments, TubeColumn.Shown(_stack.Count), (_stack.Count * 31) + 7, Time.TimeAsDouble, GameConfig.GROUND_Y_POSITION, left, right);
        }

        if (!_scatter.IsRunning)
        {
            HideTubes();
        }
    }

    /// <summary>A tube pickup: a tube more, the first of a new stack, or the bottom one lost to the wrong kind.</summary>
    public void OnPlayerTouchItem(EventPayload payload) => _pickups.TouchItem(this, _stack, controller, payload.AsTubeType());

    /// <summary>A change pad: the kind carried becomes the pad's; an empty stack takes its first tube.</summary>
    public void OnPlayerTouchSwitchingTube(EventPayload payload) => _pickups.TouchPad(this, _stack, controller, payload.AsTubeType());

    /// <summary>Adds one tube on top of both stacks; a stack at <see cref="int.MaxValue"/> stays there.</summary>
    public void AddTubes()
    {
        if (_stack.Count < int.MaxValue)
        {
            AddOneTube();
        }

        PushScore();
    }

    /// <summary>
    /// Adds <paramref name="count"/> tubes and reports the score once: at the end of the frame
    /// the same stack and number as <paramref name="count"/> calls of <see cref="AddTubes"/>,
    /// without a score update (and its label punch) per tube of a ladder bonus in the thousands.
    /// Tubes that get a segment are added one by one; the undrawn ones above
    /// <see cref="MaxShownTubes"/> in one go and with no "+1" label (the bonus comes when the
    /// labels are hidden), so even an add of billions costs no more than one of 400. The count
    /// stops at <see cref="int.MaxValue"/>; a count below 1 adds nothing.
    /// </summary>
    public void AddTubes(int count)
    {
        int add = Math.Min(Math.Max(count, 0), int.MaxValue - _stack.Count);
        int drawn = Math.Clamp(MaxShownTubes - _stack.Count, 0, add);
        for (int i = 0; i < drawn; i++)
        {
            AddOneTube();
        }

        if (add > drawn)
        {
            _stack.GrowUndrawn(add - drawn);
        }

        PushScore();
    }

    /// <summary>Adds <see cref="numOfAddedTubes"/> tubes; a debug action only.</summary>
    public void AddManyTubes() => StackDebugKeys.AddMany(this);

    /// <summary>The height of the stack's top above the ground.</summary>
    public float GetCurrentHeight() => _stack.TopHeight();

    /// <summary>The index of the segment standing at <paramref name="height"/> above the ground, clamped into the stack.</summary>
    public int GetIndexByHeight(float height) => _stack.IndexAt(height);

    /// <summary>Seats the cap on the plastic segment at the top.</summary>
    public void UpdatePlasticTopTubePosition() => _stack.Plastic.SeatCap(_stack.Count);

    /// <summary>Raises the camera as the stack passes 20, 40 and 60 tubes.</summary>
    public void CameraFixNumTube() => Required(camera).SetRootY(_stack.CameraRise());

    /// <summary>A hit: an empty payload is a hit at height 1 taking one tube; one that passes above the stack does nothing.</summary>
    public void OnPlayerTouchObstacle(EventPayload payload)
    {
        bool empty = payload.Kind == EventPayloadKind.Empty;
        float height = empty ? 1f : payload.Height;
        int count = empty ? 1 : payload.Count;
        if (GetCurrentHeight() < height)
        {
            return;
        }

        RemoveTubes(GetIndexByHeight(height), count);
        RotateTubeHolder();
    }

    /// <summary>
    /// Takes up to <paramref name="numToRemove"/> tubes from <paramref name="fromIndex"/> up (see
    /// <see cref="StackLoss"/>); a loss that gets past its checks lowers the camera by the rise
    /// rule and reports the score.
    /// </summary>
    public void RemoveTubes(int fromIndex, int numToRemove)
    {
        if (_loss.Remove(this, _stack, controller, fromIndex, numToRemove))
        {
            Required(camera).SetRootY(-_stack.CameraRise());
            PushScore();
        }
    }

    /// <summary>A ready burst moved to <paramref name="position"/>, made when none is ready.</summary>
    public BrokenFX GetBrokenFX(Vector3 position) => _loss.GetBurst(position, this, _brokenFxTemplate, fxHolder);

    /// <summary>Tilts the stack back and springs it forward again; refused while a tilt runs.</summary>
    public void RotateTubeHolder()
    {
        if (_sway.TryTilt(_stack.Plastic))
        {
            BendTheStick();
        }
    }

    /// <summary>Leans each carried segment forward, higher ones further, and back.</summary>
    public void BendTheStick() => _sway.Bend(_stack.Carried, _stack.Count, Tweens, GameObject);

    public IEnumerator WaitAndDo(float seconds, Action? action)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }

    public void CurrentMultiplier(EventPayload payload)
    {
        float m = payload.AsFloat();
        _multiplier = m;
        InGameData.multiplierEndGame = m;
    }

    /// <summary>At the end of the ladders: grows the stack by the last multiple of itself, a second later.</summary>
    public void AddTubesAtEndEOL1(EventPayload payload)
    {
        _ = payload;
        int numTube = _stack.BonusTubes(_multiplier);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "num tube add: {0}", numTube));
        StartCoroutine(WaitAndDo(1f, () =>
        {
            AddTubes(numTube);
            GameManager.Instance?.SetEndGame();
        }));
    }

    /// <summary>A hit at height 1 taking one tube; a debug action only.</summary>
    public void WrongTouch() => StackDebugKeys.WrongTouch(this);

    /// <summary>Loses the bottom tube as a wrong pickup does; a debug action only.</summary>
    public void TouchWrongItemType() => StackDebugKeys.TouchWrongItemType(this);

    protected override void Awake()
    {
        BindColumns();
        RegisterEvent();
    }

    protected override void Start()
    {
        // Again at start: a stack added while the game runs wakes at once, before its fields are set.
        BindColumns();
        _stack.Plastic.NoteCapRest();
        controller = (GameHelper.HasInstance ? GameHelper.Instance!.Player : null) ?? GetComponent<PlayerController>();
        _stack.Reset();
        _loss.Forget();

        // Walking can grow the stack by no more than the road's pickups and a pad's first tube:
        // their segments are made now, so taking a pickup makes no new object.
        _stack.Reserve(Host.FindObjectsOfType<TubeExtendItem>().Length + 1);
        PushScore();
    }

    protected override void Update()
    {
        if (_scatter.IsRunning && !_scatter.Step(Time.TimeAsDouble))
        {
            HideTubes();
        }

        if (Host.DebugMode)
        {
            StackDebugKeys.Poll(Input, this);
        }
    }

    protected override void OnDestroy()
    {
        if (GameManager.HasInstance)
        {
            GameManager.Instance!.SetData(_stack.Count, _pickups.Bamboo, _pickups.Plastic, _stack.Kind);
        }

        RemoveEvent();
    }

    private static T Required<T>(T? value)
        where T : class =>
        value ?? throw new InvalidOperationException($"The tube stack is missing its {typeof(T).Name}.");

    private void BindColumns()
    {
        _stack.Bamboo.Bind(this, bambooTubeTemplate, bambooTubeHolder, bambooCollider, distanceBetweenBambooTubes);
        _stack.Plastic.Bind(this, plasticTubeTemplate, plasticTubeHolder, plasticCollider, distanceBetweenPlasticTubes, plasticTubeTop);
    }

    // Both columns grow at every tube, so the kind not carried is always ready to be shown.
    private void AddOneTube()
    {
        _stack.GrowOne();
        CameraFixNumTube();
        _labels.Count(Time.TimeAsDouble);
    }

    // The score goes to whoever shows it; a stack with no one listening has nothing to report.
    private void PushScore()
    {
        if (EventDispatcher.HasExistEvent(EventId.UpdateScore))
        {
            EventDispatcher.Push(EventId.UpdateScore, EventPayload.Of(_stack.Count));
        }
    }
}
