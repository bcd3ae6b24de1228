using System.Runtime.CompilerServices;
using System.Collections;
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Input;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Timing;
using TubeDive.Engine.Tweens;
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
/// Segments are made once and only ever hidden, parked and reused.
/// </summary>
public sealed class TubesStackController : Component
{
    /// <summary>Debug key: add <see cref="numOfAddedTubes"/> tubes.</summary>
    public const Key AddManyTubesKey = Key.T;

    /// <summary>Debug key: a hit at height 1 taking one tube.</summary>
    public const Key WrongTouchKey = Key.Y;

    /// <summary>Debug key: lose the bottom tube, as a wrong pickup does.</summary>
    public const Key TouchWrongItemTypeKey = Key.U;

    public const float SlideDuration = 0.5f;
    public const float SlideDelay = 0.1f;
    public const float TiltDuration = 0.2f;
    public const float TiltAngle = -40f;
    public const float BendDuration = 0.2f;
    public const float BendStep = 0.1f;

    /// <summary>
    /// The most tubes drawn as segments: 100 m of stack, far above any view of the road. A taller
    /// stack (the ladder bonus at a high level multiplies it into the thousands) keeps counting and
    /// its collider keeps growing, but makes no more segments, so the bonus costs no freeze and
    /// memory stays flat however high the level.
    /// </summary>
    public const int MaxShownTubes = 400;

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

    private readonly TubeColumn _bamboo = new();
    private readonly TubeColumn _plastic = new();
    private readonly BurstPool _bursts = new();
    private readonly List<Tween> tweenList = new();
    private readonly SegmentGroupMove _slide = new(alongY: true);
    private readonly SegmentGroupMove _bend = new(alongY: false);

    private int numOfTubes;
    private PlayerController? controller;
    private TubeType currentType = TubeType.None;
    private int numOfBambooGathered;
    private int numOfPlasticGathered;
    private bool isBending;
    private bool isRemoving;

    private Action<EventPayload>? _onTouchItem;
    private Action<EventPayload>? _onTouchObstacle;
    private Action<EventPayload>? _onChangeType;
    private Action<EventPayload>? _onMultiplier;
    private Action<EventPayload>? _onAddTubesAtEnd;
    private Action? _onSlideDone;
    private Action? _onTiltDone;
    private bool _registered;

    public int NumOfTubes => numOfTubes;

    public int NumOfBambooGathered => numOfBambooGathered;

    public int NumOfPlasticGathered => numOfPlasticGathered;

    public TubeType CurrentType => currentType;

    public bool IsBending => isBending;

    public float Multiplier => _multiplier;

    public IReadOnlyList<GameObject> ListOfBamboo => _bamboo.Segments;

    public IReadOnlyList<GameObject> ListOfPlastic => _plastic.Segments;

    public IReadOnlyList<BrokenFX> BrokenFXPool => _bursts.Copies;

    // The column of the kind carried: every kind but bamboo carries plastic.
    private TubeColumn Carried => currentType == TubeType.BambooPipe ? _bamboo : _plastic;

    public void RegisterEvent()
    {
        _onTouchItem ??= OnPlayerTouchItem;
        _onTouchObstacle ??= OnPlayerTouchObstacle;
        _onChangeType ??= OnPlayerTouchSwitchingTube;
        _onMultiplier ??= CurrentMultiplier;
        _onAddTubesAtEnd ??= AddTubesAtEndEOL1;
        EventDispatcher.Register(EventId.PlayerTouchItem, _onTouchItem);
        EventDispatcher.Register(EventId.PlayerTouchObstacle, _onTouchObstacle);
        EventDispatcher.Register(EventId.PlayerChangeTubeType, _onChangeType);
        EventDispatcher.Register(EventId.CurrentMultiplier, _onMultiplier);
        EventDispatcher.Register(EventId.AddTubesAtEndEOL1, _onAddTubesAtEnd);
        _registered = true;
    }

    public void RemoveEvent()
    {
        if (!_registered)
        {
            return;
        }

        _registered = false;
        Remove(EventId.PlayerTouchItem, _onTouchItem);
        Remove(EventId.PlayerTouchObstacle, _onTouchObstacle);
        Remove(EventId.PlayerChangeTubeType, _onChangeType);
        Remove(EventId.CurrentMultiplier, _onMultiplier);
        Remove(EventId.AddTubesAtEndEOL1, _onAddTubesAtEnd);
    }

    /// <summary>Switches both stacks off when the run is lost; the count and segments stay.</summary>
    public void HideTubes()
    {
        _bamboo.SetColliderOn(false);
        _plastic.SetColliderOn(false);
        _plastic.SetShown(false);
        _bamboo.SetShown(false);
    }

    public void OnPlayerTouchItem(EventPayload payload)
    {
        var type = payload.AsTubeType();
        SoundName sound;
        if (currentType == TubeType.None)
        {
            TakeKind(type);
            AddTubes();
            sound = SoundName.Sound_CorectItem;
        }
        else if (type == currentType)
        {
            AddTubes();
            sound = SoundName.Sound_CorectItem;
        }
        else
        {
            RemoveTubes(0, 1);
            sound = SoundName.Sound_WrongItem;
        }

        AudioController.Instance?.PlaySound(sound, false);
        if (currentType == TubeType.BambooPipe)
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
        if (currentType == TubeType.None)
        {
            TakeKind(type);
            AddTubes();
            return;
        }

        if (type == currentType)
        {
            return;
        }

        currentType = type;
        bool bamboo = type == TubeType.BambooPipe;
        _bamboo.SetColliderOn(bamboo);
        _plastic.SetColliderOn(!bamboo);
        _bamboo.SetShown(bamboo);
        _plastic.SetShown(!bamboo);
        SetWalkingState(type);
    }

    /// <summary>Adds one tube on top of both stacks; a stack at <see cref="int.MaxValue"/> stays there.</summary>
    public void AddTubes()
    {
        if (numOfTubes < int.MaxValue)
        {
            AddOneTube();
        }

        PushScore();
    }

    /// <summary>
    /// Adds <paramref name="count"/> tubes and reports the score once: the same stack and the
    /// same number on screen at the end of the frame as <paramref name="count"/> calls of
    /// <see cref="AddTubes"/>, without a score update (and its label punch) per tube when the
    /// ladder bonus adds thousands at a high level. Tubes that get a segment are added one by
    /// one; the undrawn ones above <see cref="MaxShownTubes"/> only raise the count and the
    /// colliders, in one go, so even an add of billions costs no more than one of 400. The
    /// count stops at <see cref="int.MaxValue"/>; a count below 1 adds nothing.
    /// </summary>
    public void AddTubes(int count)
    {
        int add = Math.Min(Math.Max(count, 0), int.MaxValue - numOfTubes);
        int drawn = Math.Clamp(MaxShownTubes - numOfTubes, 0, add);
        for (int i = 0; i < drawn; i++)
        {
            AddOneTube();
        }

        if (add > drawn)
        {
            AddUndrawnTubes(add - drawn);
        }

        PushScore();
    }

    /// <summary>The bonus at the end of the ladders: the multiplier's whole share of the stack, as many as the count can still hold.</summary>
    public static int BonusTubes(float multiplier, int numOfTubes)
    {
        double share = multiplier * numOfTubes;
        int room = int.MaxValue - Math.Max(numOfTubes, 0);
        if (!(share >= 1d))
        {
            return 0;
        }

        return share >= room ? room : (int)share;
    }

    // Both columns grow at every tube, so the kind not carried is always ready to be shown.
    private void AddOneTube()
    {
        int old = numOfTubes;
        numOfTubes = old + 1;
        if (old == 0)
        {
            Carried.SetColliderOn(true);
            Carried.SetShown(true);
        }

        _bamboo.GrowOne(numOfTubes);
        _plastic.GrowOne(numOfTubes);
        UpdatePlasticTopTubePosition();
        CameraFixNumTube();
        ObjectPooling.Instance?.Spawn(ObjectPooling.TextNumTubeAddTag);
    }

    // Above the drawn segments a tube changes only the count and the colliders (the cap stays
    // on the highest segment, the camera rises only at 20, 40 and 60), so any number of them is
    // added at once. No "+1" label floats up for each: a bulk add comes from the ladder bonus,
    // when the labels are hidden, and a label pool that grows would make one object per tube.
    private void AddUndrawnTubes(int count)
    {
        numOfTubes += count;
        _bamboo.GrowUndrawn(count);
        _plastic.GrowUndrawn(count);
        UpdatePlasticTopTubePosition();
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
    public float GetCurrentHeight() => Carried.TopHeight(numOfTubes);

    /// <summary>The index of the segment standing at <paramref name="height"/> above the ground, clamped into the stack.</summary>
    public int GetIndexByHeight(float height) => Carried.IndexAt(height, numOfTubes);

    /// <summary>Seats the cap on the plastic segment at the top.</summary>
    public void UpdatePlasticTopTubePosition() => _plastic.SeatCap(numOfTubes);

    /// <summary>Raises the camera as the stack passes 20, 40 and 60 tubes.</summary>
    public void CameraFixNumTube() => Required(camera).SetRootY(CameraRise());

    public void OnPlayerTouchObstacle(EventPayload payload)
    {
        float height = 1f;
        int count = 1;
        if (payload.Kind != EventPayloadKind.Empty)
        {
            height = payload.Height;
            count = payload.Count;
        }

        if (GetCurrentHeight() < height)
        {
            return;
        }

        RemoveTubes(GetIndexByHeight(height), count);
        RotateTubeHolder();
    }

    /// <summary>
    /// Takes up to <paramref name="numToRemove"/> tubes from <paramref name="fromIndex"/> up: they
    /// are hidden and parked at the top of the list, the tubes above slide down to close the gap.
    /// </summary>
    /// <remarks>
    /// Compiled fully optimised from the first call: a hit is rare enough that the method would
    /// otherwise stay in the runtime's quick first-pass code for a whole level, and its loops over
    /// a tall stack are what make a big hit cost.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RemoveTubes(int fromIndex, int numToRemove)
    {
        if (controller != null && controller.State == PlayerState.Dead)
        {
            return;
        }

        int c = numOfTubes;
        if (fromIndex >= c)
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

        if (isRemoving)
        {
            isRemoving = false;
            for (int i = 0; i < tweenList.Count; i++)
            {
                tweenList[i].Complete();
            }

            tweenList.Clear();
        }

        bool bamboo = currentType == TubeType.BambooPipe;
        var carried = Carried;
        var other = bamboo ? _plastic : _bamboo;

        // Only the lowest MaxShownTubes tubes have segments; the count above them is drawn by
        // nothing, so a cut there changes the count and the collider alone.
        int shown = TubeColumn.Shown(c);
        int shownAfter = TubeColumn.Shown(c - n);
        int hidden = fromIndex < shown ? Math.Min(fromIndex + n, shown) - fromIndex : 0;

        GetBrokenFX(carried.TopPosition(c)).PlayFX(TubeType.BambooPipe);
        _bamboo.Shorten(n);
        _plastic.Shorten(n);

        // The carried column parks the cut segments and closes the gap; the other one simply
        // loses its top ones, so both keep the same length.
        carried.HideCut(fromIndex, hidden);
        other.HideRange(shownAfter, shown);
        bool carriedSlides = carried.CloseGap(fromIndex, hidden, shown, shownAfter, _slide);
        if (carriedSlides)
        {
            _onSlideDone ??= SlideDone;
            isRemoving = true;
            tweenList.Add(_slide.Start(Tweens, GameObject, SlideDuration).SetDelay(SlideDelay).OnComplete(_onSlideDone));
        }

        numOfTubes = c - n;
        if (numOfTubes == 0)
        {
            currentType = TubeType.None;
            Log.Info("Back to basic form");
            _bamboo.SetShown(false);
            _plastic.SetShown(false);
            _plastic.SetColliderOn(false);
            _bamboo.SetColliderOn(false);
            controller?.SetPlayerState(PlayerState.Walking);
        }
        else if (bamboo || !carriedSlides)
        {
            // The cap rides on the plastic top; when that top was cut, or the plastic stack is
            // not the one sliding, it moves to the new top at once.
            UpdatePlasticTopTubePosition();
        }

        // The camera comes down by what it rose when the stack grew to this size.
        Required(camera).SetRootY(-CameraRise());
        PushScore();
    }

    /// <summary>A ready burst moved to <paramref name="position"/>, made when none is ready.</summary>
    public BrokenFX GetBrokenFX(Vector3 position) => _bursts.Get(position, this, _brokenFxTemplate, fxHolder);

    /// <summary>Tilts the stack back and springs it forward again; refused while a tilt runs.</summary>
    public void RotateTubeHolder()
    {
        if (isBending)
        {
            return;
        }

        var pivot = _plastic.Holder.Parent
            ?? throw new InvalidOperationException("The plastic tube holder has no pivot to tilt.");
        isBending = true;
        _onTiltDone ??= TiltDone;
        float z = pivot.LocalEulerAngles.Z;
        pivot.DoLocalRotate(new Vector3(TiltAngle, 0f, z), TiltDuration, RotateMode.Fast)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(_onTiltDone);
        BendTheStick();
    }

    /// <summary>Leans each carried segment forward, higher ones further, and back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BendTheStick()
    {
        if (numOfTubes <= 0)
        {
            return;
        }

        Carried.AddBend(_bend, numOfTubes, BendStep);
        _bend.Start(Tweens, GameObject, BendDuration).SetLoops(2, LoopType.Yoyo);
    }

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
        int numTube = BonusTubes(_multiplier, numOfTubes);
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
        if (!Host.DebugMode)
        {
            return;
        }

        OnPlayerTouchObstacle(EventPayload.Empty);
    }

    /// <summary>Loses the bottom tube as a wrong pickup does; a debug action only.</summary>
    public void TouchWrongItemType()
    {
        if (!Host.DebugMode)
        {
            return;
        }

        RemoveTubes(0, 1);
    }

    protected override void Awake()
    {
        _bamboo.Bind(this, bambooTubeTemplate, bambooTubeHolder, bambooCollider, distanceBetweenBambooTubes);
        _plastic.Bind(this, plasticTubeTemplate, plasticTubeHolder, plasticCollider, distanceBetweenPlasticTubes, plasticTubeTop);
        RegisterEvent();
    }

    protected override void Start()
    {
        _plastic.NoteCapRest();
        controller = (GameHelper.HasInstance ? GameHelper.Instance!.Player : null) ?? GetComponent<PlayerController>();
        currentType = TubeType.None;
        numOfTubes = 0;
        _bamboo.SetColliderOn(false);
        _plastic.SetColliderOn(false);
        _bamboo.SetShown(false);
        _plastic.SetShown(false);
        _bamboo.Forget();
        _plastic.Forget();
        _bursts.Clear();
        tweenList.Clear();
        PushScore();
    }

    protected override void Update()
    {
        if (!Host.DebugMode)
        {
            return;
        }

        if (Input.GetKeyDown(AddManyTubesKey))
        {
            AddManyTubes();
        }

        if (Input.GetKeyDown(WrongTouchKey))
        {
            WrongTouch();
        }

        if (Input.GetKeyDown(TouchWrongItemTypeKey))
        {
            TouchWrongItemType();
        }
    }

    protected override void OnDestroy()
    {
        if (GameManager.HasInstance)
        {
            GameManager.Instance!.SetData(numOfTubes, numOfBambooGathered, numOfPlasticGathered, currentType);
        }

        RemoveEvent();
    }

    // The bus may already have been cleared (a fresh start); then there is nothing to remove.
    private static void Remove(EventId id, Action<EventPayload>? callback)
    {
        if (callback != null && EventDispatcher.CallbackCount(id) > 0)
        {
            EventDispatcher.RemoveCallback(id, callback);
        }
    }

    // The score goes to whoever shows it; a stack with no one listening has nothing to report.
    private void PushScore()
    {
        if (EventDispatcher.HasExistEvent(EventId.UpdateScore))
        {
            EventDispatcher.Push(EventId.UpdateScore, EventPayload.Of(numOfTubes));
        }
    }

    private static T Required<T>(T? value)
        where T : class =>
        value ?? throw new InvalidOperationException($"The tube stack is missing its {typeof(T).Name}.");

    // One rule for the camera: it rises by this as the stack grows to a size and comes down by
    // it as a loss brings the stack to that size. The first test looks at the segments made, the
    // highest count of the level; the others at the count.
    private float CameraRise()
    {
        if (_plastic.Segments.Count == 20)
        {
            return 0.5f;
        }

        if (numOfTubes == 40)
        {
            return 1f;
        }

        return numOfTubes == 60 ? 2f : 0f;
    }

    private void TakeKind(TubeType type)
    {
        currentType = type;
        SetWalkingState(type);
    }

    private void SetWalkingState(TubeType type) =>
        controller?.SetPlayerState(type == TubeType.BambooPipe ? PlayerState.Walking_With_BambooTubes : PlayerState.Walking_With_PlasticTubes);

    private void SlideDone() => Log.Info("Here");

    private void TiltDone() => isBending = false;
}
