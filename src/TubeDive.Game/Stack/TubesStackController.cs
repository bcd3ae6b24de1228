using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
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

    private readonly List<GameObject> listOfBamboo = new();
    private readonly List<GameObject> listOfPlastic = new();
    private readonly List<BrokenFX> brokenFXPool = new();
    private readonly List<Tween> tweenList = new();
    private readonly List<GameObject> _removed = new();
    private readonly SegmentGroupMove _slide = new(alongY: true);
    private readonly SegmentGroupMove _bend = new(alongY: false);

    private Vector3 plasticTopInitPos;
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

    public IReadOnlyList<GameObject> ListOfBamboo => listOfBamboo;

    public IReadOnlyList<GameObject> ListOfPlastic => listOfPlastic;

    public IReadOnlyList<BrokenFX> BrokenFXPool => brokenFXPool;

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
        Collider(bambooCollider).Enabled = false;
        Collider(plasticCollider).Enabled = false;
        Holder(plasticTubeHolder).GameObject.SetActive(false);
        Holder(bambooTubeHolder).GameObject.SetActive(false);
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
        Collider(bambooCollider).Enabled = bamboo;
        Collider(plasticCollider).Enabled = !bamboo;
        Holder(bambooTubeHolder).GameObject.SetActive(bamboo);
        Holder(plasticTubeHolder).GameObject.SetActive(!bamboo);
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

    private void AddOneTube()
    {
        var bambooBox = Collider(bambooCollider);
        var plasticBox = Collider(plasticCollider);
        int old = numOfTubes;
        numOfTubes = old + 1;
        if (old > 0)
        {
            bambooBox.Height += distanceBetweenBambooTubes;
            plasticBox.Height += distanceBetweenPlasticTubes;
        }
        else
        {
            bool bamboo = currentType == TubeType.BambooPipe;
            (bamboo ? bambooBox : plasticBox).Enabled = true;
            Holder(bamboo ? bambooTubeHolder : plasticTubeHolder).GameObject.SetActive(true);
        }

        bambooBox.Center = RaiseY(bambooBox.Center, distanceBetweenBambooTubes * 0.5f);
        PlaceTop(listOfBamboo, bambooTubeTemplate, Holder(bambooTubeHolder), distanceBetweenBambooTubes);
        plasticBox.Center = RaiseY(plasticBox.Center, distanceBetweenPlasticTubes * 0.5f);
        PlaceTop(listOfPlastic, plasticTubeTemplate, Holder(plasticTubeHolder), distanceBetweenPlasticTubes);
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
        var bambooBox = Collider(bambooCollider);
        var plasticBox = Collider(plasticCollider);
        numOfTubes += count;
        bambooBox.Height += distanceBetweenBambooTubes * count;
        plasticBox.Height += distanceBetweenPlasticTubes * count;
        bambooBox.Center = RaiseY(bambooBox.Center, distanceBetweenBambooTubes * 0.5f * count);
        plasticBox.Center = RaiseY(plasticBox.Center, distanceBetweenPlasticTubes * 0.5f * count);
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
    public float GetCurrentHeight()
    {
        var (holder, spacing) = Carried();
        return holder.Position.Y - GameConfig.GROUND_Y_POSITION + (spacing * numOfTubes);
    }

    /// <summary>The index of the segment standing at <paramref name="height"/> above the ground, clamped into the stack.</summary>
    public int GetIndexByHeight(float height)
    {
        var (holder, spacing) = Carried();
        int index = (int)MathF.Floor((height - (holder.Position.Y - GameConfig.GROUND_Y_POSITION)) / spacing);
        if (index < 0)
        {
            index = 0;
        }
        else if (index > numOfTubes - 1)
        {
            index = numOfTubes - 1;
        }

        return index;
    }

    /// <summary>Seats the cap on the plastic segment at the top.</summary>
    public void UpdatePlasticTopTubePosition()
    {
        int topIndex = Shown(numOfTubes) - 1;
        var top = Holder(plasticTubeTop);
        var topSegment = listOfPlastic[topIndex].Transform;
        if (numOfTubes > MaxShownTubes && ReferenceEquals(top.Parent, topSegment))
        {
            // Above the drawn segments the cap already sits on the highest one.
            return;
        }

        top.SetParent(Holder(plasticTubeHolder), true);
        top.LocalPosition = new Vector3(
            plasticTopInitPos.X,
            plasticTopInitPos.Y + (distanceBetweenPlasticTubes * topIndex),
            plasticTopInitPos.Z);
        top.SetParent(topSegment, true);
    }

    /// <summary>Raises the camera as the stack passes 20, 40 and 60 tubes.</summary>
    public void CameraFixNumTube()
    {
        float rise = 0f;
        if (listOfPlastic.Count == 20)
        {
            rise = 0.5f;
        }
        else if (numOfTubes == 40)
        {
            rise = 1f;
        }
        else if (numOfTubes == 60)
        {
            rise = 2f;
        }

        Required(camera).SetRootY(rise);
    }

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
        var carried = bamboo ? listOfBamboo : listOfPlastic;
        var other = bamboo ? listOfPlastic : listOfBamboo;
        float s = bamboo ? distanceBetweenBambooTubes : distanceBetweenPlasticTubes;
        int length = carried.Count;

        // Only the lowest MaxShownTubes tubes have segments; the count above them is drawn by
        // nothing, so a cut there changes the count and the collider alone.
        int shown = Shown(c);
        int shownAfter = Shown(c - n);
        int hidden = fromIndex < shown ? Math.Min(fromIndex + n, shown) - fromIndex : 0;

        GetBrokenFX(carried[shown - 1].Transform.Position).PlayFX(TubeType.BambooPipe);

        var bambooBox = Collider(bambooCollider);
        var plasticBox = Collider(plasticCollider);
        bambooBox.Center = RaiseY(bambooBox.Center, -distanceBetweenBambooTubes * 0.5f * n);
        bambooBox.Height -= distanceBetweenBambooTubes * n;
        plasticBox.Center = RaiseY(plasticBox.Center, -distanceBetweenPlasticTubes * 0.5f * n);
        plasticBox.Height -= distanceBetweenPlasticTubes * n;

        _removed.Clear();
        for (int i = 0; i < hidden; i++)
        {
            var segment = carried[fromIndex + i];
            segment.SetActive(false);
            _removed.Add(segment);
            segment.Transform.LocalPosition = new Vector3(0f, s * (length - hidden + i), 0f);
        }

        for (int i = shownAfter; i < shown; i++)
        {
            other[i].SetActive(false);
        }

        // The drawn segments above the gap slide down to close it; parked ones above the drawn
        // top move at once, so every segment keeps the height of its place in the list.
        bool carriedSlides = false;
        if (hidden > 0)
        {
            _slide.Clear();
            for (int j = fromIndex + hidden; j < length; j++)
            {
                // A segment stands at the height of its place in the list (a slide in progress
                // was finished above), so its path needs no look at the segment itself.
                float end = s * (j - hidden);
                if (j < shown)
                {
                    _slide.Add(carried[j], s * j, end);
                }
                else
                {
                    var t = carried[j].Transform;
                    var local = t.LocalPosition;
                    t.LocalPosition = new Vector3(local.X, end, local.Z);
                }
            }

            if (_slide.Count > 0)
            {
                _onSlideDone ??= SlideDone;
                isRemoving = true;
                carriedSlides = true;
                tweenList.Add(_slide.Start(Tweens, GameObject, SlideDuration).SetDelay(SlideDelay).OnComplete(_onSlideDone));
            }
        }

        if (hidden > 0)
        {
            carried.RemoveRange(fromIndex, hidden);
            carried.AddRange(_removed);
        }

        _removed.Clear();

        // A cut below the drawn top of a stack taller than what is drawn brings parked segments
        // back at the top, where the undrawn tubes now stand.
        for (int i = shown - hidden; i < shownAfter; i++)
        {
            carried[i].SetActive(true);
        }

        numOfTubes = c - n;
        if (numOfTubes == 0)
        {
            currentType = TubeType.None;
            Log.Info("Back to basic form");
            Holder(bambooTubeHolder).GameObject.SetActive(false);
            Holder(plasticTubeHolder).GameObject.SetActive(false);
            plasticBox.Enabled = false;
            bambooBox.Enabled = false;
            controller?.SetPlayerState(PlayerState.Walking);
        }
        else if (bamboo || !carriedSlides)
        {
            // The cap rides on the plastic top; when that top was cut, or the plastic stack is
            // not the one sliding, it moves to the new top at once.
            UpdatePlasticTopTubePosition();
        }

        float rise = 0f;
        if (listOfPlastic.Count == 20)
        {
            rise = -0.5f;
        }
        else if (numOfTubes == 40)
        {
            rise = -1f;
        }
        else if (numOfTubes == 60)
        {
            rise = -2f;
        }

        Required(camera).SetRootY(rise);
        PushScore();
    }

    /// <summary>A ready burst moved to <paramref name="position"/>, made when none is ready.</summary>
    public BrokenFX GetBrokenFX(Vector3 position)
    {
        for (int i = 0; i < brokenFXPool.Count; i++)
        {
            var fx = brokenFXPool[i];
            if (fx.isFXReady)
            {
                fx.Transform.Position = position;
                return fx;
            }
        }

        var copy = Instantiate(Required(_brokenFxTemplate), Holder(fxHolder));
        var made = copy.GetComponent<BrokenFX>()
            ?? throw new InvalidOperationException("The broken-tube template has no BrokenFX.");
        made.Transform.Position = position;
        brokenFXPool.Add(made);
        return made;
    }

    /// <summary>Tilts the stack back and springs it forward again; refused while a tilt runs.</summary>
    public void RotateTubeHolder()
    {
        if (isBending)
        {
            return;
        }

        var pivot = Holder(plasticTubeHolder).Parent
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

        var carried = currentType == TubeType.BambooPipe ? listOfBamboo : listOfPlastic;
        int shown = Shown(numOfTubes);
        _bend.Clear();
        for (int i = 0; i < shown; i++)
        {
            // Segments stand upright on the holder (z 0); each leans out and comes back.
            _bend.Add(carried[i], 0f, (i + 1) * BendStep);
        }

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

    protected override void Awake() => RegisterEvent();

    protected override void Start()
    {
        plasticTopInitPos = Holder(plasticTubeTop).LocalPosition;
        controller = (GameHelper.HasInstance ? GameHelper.Instance!.Player : null) ?? GetComponent<PlayerController>();
        currentType = TubeType.None;
        numOfTubes = 0;
        Collider(bambooCollider).Enabled = false;
        Collider(plasticCollider).Enabled = false;
        Holder(bambooTubeHolder).GameObject.SetActive(false);
        Holder(plasticTubeHolder).GameObject.SetActive(false);
        listOfBamboo.Clear();
        listOfPlastic.Clear();
        brokenFXPool.Clear();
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

    private static int Shown(int count) => count < MaxShownTubes ? count : MaxShownTubes;

    private static Vector3 RaiseY(Vector3 v, float dy) => new(v.X, v.Y + dy, v.Z);

    private static CapsuleCollider Collider(CapsuleCollider? collider) =>
        collider ?? throw new InvalidOperationException("The tube stack is missing a collider.");

    private static Transform Holder(Transform? transform) =>
        transform ?? throw new InvalidOperationException("The tube stack is missing a transform reference.");

    private static T Required<T>(T? value)
        where T : class =>
        value ?? throw new InvalidOperationException($"The tube stack is missing its {typeof(T).Name}.");

    private void PlaceTop(List<GameObject> list, Prefab? template, Transform holder, float spacing)
    {
        if (numOfTubes > MaxShownTubes)
        {
            return;
        }

        var place = new Vector3(0f, spacing * (numOfTubes - 1), 0f);
        if (list.Count < numOfTubes)
        {
            var segment = Instantiate(Required(template), holder);
            segment.Transform.LocalPosition = place;
            list.Add(segment);
            return;
        }

        var reused = list[numOfTubes - 1];
        reused.Transform.LocalPosition = place;
        reused.SetActive(true);
    }

    private void TakeKind(TubeType type)
    {
        currentType = type;
        SetWalkingState(type);
    }

    private void SetWalkingState(TubeType type) =>
        controller?.SetPlayerState(type == TubeType.BambooPipe ? PlayerState.Walking_With_BambooTubes : PlayerState.Walking_With_PlasticTubes);

    private (Transform Holder, float Spacing) Carried() => currentType == TubeType.BambooPipe
        ? (Holder(bambooTubeHolder), distanceBetweenBambooTubes)
        : (Holder(plasticTubeHolder), distanceBetweenPlasticTubes);

    private void SlideDone() => Log.Info("Here");

    private void TiltDone() => isBending = false;
}
