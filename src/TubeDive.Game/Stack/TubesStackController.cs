using System.Collections;
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Input;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Timing;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Services;

namespace TubeDive.Game.Stack;

/// <summary>
/// The stack of tubes the character carries, kept twice (bamboo and plastic, always the same
/// length) so that a change of kind only swaps two holders and two colliders. It grows on
/// pickups, loses tubes to obstacles and wrong pickups (the tubes above the gap slide down, the
/// stack tilts and bends, a burst plays), and reports its size, the score, on the bus.
/// Segments are made once and only ever hidden, parked and reused. The editor fields are handed
/// to the two columns when the component wakes.
/// </summary>
public sealed class TubesStackController : Component
{
    /// <summary>Debug key: add <see cref="numOfAddedTubes"/> tubes.</summary>
    public const Key AddManyTubesKey = Key.T;

    /// <summary>Debug key: a hit at height 1 taking one tube.</summary>
    public const Key WrongTouchKey = Key.Y;

    /// <summary>Debug key: lose the bottom tube, as a wrong pickup does.</summary>
    public const Key TouchWrongItemTypeKey = Key.U;

    /// <summary>The most tubes drawn as segments (see <see cref="TubeColumn.MaxShown"/>).</summary>
    public const int MaxShownTubes = TubeColumn.MaxShown;

    public CameraFollow? camera;
    public Prefab? _brokenFxTemplate;
    public Transform? fxHolder;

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
    private readonly BurstPool _bursts = new();
    private readonly StackSlide _slide = new();
    private readonly StackSway _sway = new();
    private readonly StackEventWiring _wiring = new();

    private PlayerController? controller;
    private int numOfBambooGathered;
    private int numOfPlasticGathered;

    public int NumOfTubes => _stack.Count;
    public int NumOfBambooGathered => numOfBambooGathered;
    public int NumOfPlasticGathered => numOfPlasticGathered;
    public TubeType CurrentType => _stack.Kind;
    public bool IsBending => _sway.IsBending;
    public float Multiplier => _multiplier;
    public IReadOnlyList<GameObject> ListOfBamboo => _stack.Bamboo.Segments;
    public IReadOnlyList<GameObject> ListOfPlastic => _stack.Plastic.Segments;
    public IReadOnlyList<BrokenFX> BrokenFXPool => _bursts.Copies;

    public void RegisterEvent() => _wiring.Register(this);

    public void RemoveEvent() => _wiring.Remove();

    /// <summary>Switches both stacks off when the run is lost; the count and segments stay.</summary>
    public void HideTubes() => _stack.HideAll();

    public void OnPlayerTouchItem(EventPayload payload)
    {
        var type = payload.AsTubeType();
        var sound = SoundName.Sound_CorectItem;
        if (_stack.Kind == TubeType.None)
        {
            TakeKind(type);
            AddTubes();
        }
        else if (type == _stack.Kind)
        {
            AddTubes();
        }
        else
        {
            RemoveTubes(0, 1);
            sound = SoundName.Sound_WrongItem;
        }

        AudioController.Instance?.PlaySound(sound, false);

        // Counted by the kind carried after the pickup: under plastic when it emptied the stack.
        if (_stack.Kind == TubeType.BambooPipe)
        {
            numOfBambooGathered++;
        }
        else
        {
            numOfPlasticGathered++;
        }
    }

    public void OnPlayerTouchSwitchingTube(EventPayload payload)
    {
        var type = payload.AsTubeType();
        if (_stack.Kind == TubeType.None)
        {
            TakeKind(type);
            AddTubes();
        }
        else if (type != _stack.Kind)
        {
            _stack.Kind = type;
            _stack.ShowKind();
            SetWalkingState(type);
        }
    }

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
    public void AddManyTubes()
    {
        if (!Host.DebugMode)
        {
            return;
        }

        for (int i = 0; i < numOfAddedTubes; i++)
        {
            AddTubes();
        }
    }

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
    /// Takes up to <paramref name="numToRemove"/> tubes from <paramref name="fromIndex"/> up: they
    /// are hidden and parked at the top of the list, the tubes above slide down to close the gap,
    /// a burst plays at the old top. Nothing changes once the player is dead; a start at or above
    /// the count is ignored, a cut past the top is cut there, and a negative start on an empty
    /// stack loses the level.
    /// </summary>
    public void RemoveTubes(int fromIndex, int numToRemove)
    {
        int c = _stack.Count;
        if ((controller != null && controller.State == PlayerState.Dead) || fromIndex >= c)
        {
            return;
        }

        int n = fromIndex + numToRemove > c ? c - fromIndex : numToRemove;
        if (c == 0 || c - n < 0)
        {
            Log.Info("Fail");
            controller?.SetPlayerState(PlayerState.Dead);
            return;
        }

        _slide.FinishRunning();
        bool bamboo = _stack.Kind == TubeType.BambooPipe;
        GetBrokenFX(_stack.Carried.TopPosition(c)).PlayFX(TubeType.BambooPipe);
        bool slides = _stack.Cut(fromIndex, n, _slide.Group);
        if (slides)
        {
            _slide.Start(Tweens, GameObject);
        }

        if (_stack.Count == 0)
        {
            Log.Info("Back to basic form");
            _stack.Empty();
            controller?.SetPlayerState(PlayerState.Walking);
        }
        else if (bamboo || !slides)
        {
            // The cap rides on the plastic top; when that top was cut, or the plastic stack is
            // not the one sliding, it moves to the new top at once.
            UpdatePlasticTopTubePosition();
        }

        Required(camera).SetRootY(-_stack.CameraRise());
        PushScore();
    }

    /// <summary>A ready burst moved to <paramref name="position"/>, made when none is ready.</summary>
    public BrokenFX GetBrokenFX(Vector3 position) => _bursts.Get(position, this, _brokenFxTemplate, fxHolder);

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
    public void WrongTouch()
    {
        if (Host.DebugMode)
        {
            OnPlayerTouchObstacle(EventPayload.Empty);
        }
    }

    /// <summary>Loses the bottom tube as a wrong pickup does; a debug action only.</summary>
    public void TouchWrongItemType()
    {
        if (Host.DebugMode)
        {
            RemoveTubes(0, 1);
        }
    }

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
        _bursts.Clear();
        _slide.Forget();
        PushScore();
    }

    protected override void Update()
    {
        if (Host.DebugMode)
        {
            StackDebugKeys.Poll(Input, this);
        }
    }

    protected override void OnDestroy()
    {
        if (GameManager.HasInstance)
        {
            GameManager.Instance!.SetData(_stack.Count, numOfBambooGathered, numOfPlasticGathered, _stack.Kind);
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
        ObjectPooling.Instance?.Spawn(ObjectPooling.TextNumTubeAddTag);
    }

    // The score goes to whoever shows it; a stack with no one listening has nothing to report.
    private void PushScore()
    {
        if (EventDispatcher.HasExistEvent(EventId.UpdateScore))
        {
            EventDispatcher.Push(EventId.UpdateScore, EventPayload.Of(_stack.Count));
        }
    }

    private void TakeKind(TubeType type)
    {
        _stack.Kind = type;
        SetWalkingState(type);
    }

    private void SetWalkingState(TubeType type) =>
        controller?.SetPlayerState(type == TubeType.BambooPipe ? PlayerState.Walking_With_BambooTubes : PlayerState.Walking_With_PlasticTubes);
}
