using System.Numerics;
using System.Runtime.CompilerServices;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Flow;

namespace TubeDive.Game.Stack;

/// <summary>
/// One of the stack's two kinds of tube: its segment template, the holder the segments hang
/// under, the collider that stands for the whole column, the spacing of one tube and every
/// segment made so far (index 0 at the bottom), plus the cap riding on the top segment where the
/// kind has one. The stack keeps two of these of the same length; this type grows one, cuts it,
/// slides what stood above a cut and seats its cap. Segments are made once and only ever hidden,
/// parked above the top and reused.
/// </summary>
/// <remarks>
/// The loops of a cut and a bend are compiled fully optimised from the first call: a hit is rare
/// enough that they would otherwise stay in the runtime's quick first-pass code for a whole
/// level, and over a tall stack they are what makes a big hit cost.
/// </remarks>
internal sealed class TubeColumn
{
    /// <summary>
    /// The most tubes drawn as segments: 100 m of stack, far above any view of the road. A taller
    /// stack (the ladder bonus at a high level multiplies it into the thousands) keeps counting and
    /// its collider keeps growing, but makes no more segments, so the bonus costs no freeze and
    /// memory stays flat however high the level.
    /// </summary>
    public const int MaxShown = 400;

    private readonly List<GameObject> _segments = new();

    // Segments made ahead of need, switched off until the stack grows into them.
    private readonly List<GameObject> _spares = new();
    private readonly List<GameObject> _cut = new();
    private Component? _owner;
    private Prefab? _template;
    private Transform? _holder;
    private CapsuleCollider? _collider;
    private Transform? _cap;
    private Vector3 _capRest;

    public float Spacing { get; private set; }

    /// <summary>Every segment made during the level, bottom first; those above the count are parked and hidden.</summary>
    public List<GameObject> Segments => _segments;

    public Transform Holder => _holder ?? throw new InvalidOperationException("The tube stack is missing a transform reference.");

    public CapsuleCollider Collider => _collider ?? throw new InvalidOperationException("The tube stack is missing a collider.");

    private Transform Cap => _cap ?? throw new InvalidOperationException("The tube stack is missing a transform reference.");

    /// <summary>The number of segments drawn for a stack of <paramref name="count"/> tubes.</summary>
    public static int Shown(int count) => count < MaxShown ? count : MaxShown;

    /// <summary>Takes the column's scene parts; <paramref name="owner"/> makes the segments.</summary>
    public void Bind(Component owner, Prefab? template, Transform? holder, CapsuleCollider? collider, float spacing, Transform? cap = null)
    {
        _owner = owner;
        _template = template;
        _holder = holder;
        _collider = collider;
        Spacing = spacing;
        _cap = cap;
    }

    /// <summary>Notes where the cap rests at the bottom of an empty column.</summary>
    public void NoteCapRest() => _capRest = Cap.LocalPosition;

    public void Forget() => _segments.Clear();

    /// <summary>
    /// Makes switched-off segments ahead of need, so that the column grows to
    /// <paramref name="count"/> drawn tubes by switching them on: a segment made at a pickup
    /// would cost that frame a new object.
    /// </summary>
    public void Reserve(int count)
    {
        var owner = _owner ?? throw new InvalidOperationException("The tube column is not bound to its stack.");
        var template = _template ?? throw new InvalidOperationException("The tube stack is missing its Prefab.");
        int wanted = Math.Min(count, MaxShown) - _segments.Count - _spares.Count;
        for (int i = 0; i < wanted; i++)
        {
            var spare = owner.Instantiate(template, Holder);
            spare.SetActive(false);
            _spares.Add(spare);
        }
    }

    public void SetColliderOn(bool on) => Collider.Enabled = on;

    public void SetShown(bool shown) => Holder.GameObject.SetActive(shown);

    /// <summary>
    /// Grows the column to <paramref name="count"/> tubes, one more than before: the collider
    /// lengthens by a tube (the first tube takes the collider's own length) and its centre rises
    /// by half a tube; the new top segment is made or reused, unless it is above the drawn ones.
    /// </summary>
    public void GrowOne(int count)
    {
        var box = Collider;
        if (count > 1)
        {
            box.Height += Spacing;
        }

        box.Center = RaiseY(box.Center, Spacing * 0.5f);
        PlaceTop(count);
    }

    /// <summary>Lengthens the collider by <paramref name="count"/> undrawn tubes at once.</summary>
    public void GrowUndrawn(int count)
    {
        var box = Collider;
        box.Height += Spacing * count;
        box.Center = RaiseY(box.Center, Spacing * 0.5f * count);
    }

    /// <summary>Shortens the collider by <paramref name="count"/> tubes.</summary>
    public void Shorten(int count)
    {
        var box = Collider;
        box.Center = RaiseY(box.Center, -Spacing * 0.5f * count);
        box.Height -= Spacing * count;
    }

    /// <summary>
    /// Hides the <paramref name="hidden"/> drawn segments from <paramref name="fromIndex"/> up and
    /// parks each at the height of the place it takes at the top of the list once the cut closes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void HideCut(int fromIndex, int hidden)
    {
        int length = _segments.Count;
        _cut.Clear();
        for (int i = 0; i < hidden; i++)
        {
            var segment = _segments[fromIndex + i];
            segment.SetActive(false);
            _cut.Add(segment);
            segment.Transform.LocalPosition = new Vector3(0f, Spacing * (length - hidden + i), 0f);
        }
    }

    /// <summary>Hides the segments from <paramref name="from"/> up to, not including, <paramref name="to"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void HideRange(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            _segments[i].SetActive(false);
        }
    }

    /// <summary>
    /// Closes the gap left by <see cref="HideCut"/>: the drawn segments above it are noted in
    /// <paramref name="slide"/> to slide down by the cut, parked ones above the drawn top move at
    /// once, the cut segments go to the end of the list, and parked segments that now stand
    /// within the drawn top of a taller stack come back. Returns whether anything slides.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool CloseGap(int fromIndex, int hidden, int shown, int shownAfter, SegmentGroupMove slide)
    {
        int length = _segments.Count;
        bool slides = false;
        if (hidden > 0)
        {
            slide.Clear();
            for (int j = fromIndex + hidden; j < length; j++)
            {
                // A segment stands at the height of its place in the list (a slide in progress
                // was finished before the cut), so its path needs no look at the segment itself.
                float end = Spacing * (j - hidden);
                if (j < shown)
                {
                    slide.Add(_segments[j], Spacing * j, end);
                }
                else
                {
                    var t = _segments[j].Transform;
                    var local = t.LocalPosition;
                    t.LocalPosition = new Vector3(local.X, end, local.Z);
                }
            }

            slides = slide.Count > 0;
            _segments.RemoveRange(fromIndex, hidden);
            _segments.AddRange(_cut);
        }

        _cut.Clear();
        for (int i = shown - hidden; i < shownAfter; i++)
        {
            _segments[i].SetActive(true);
        }

        return slides;
    }

    /// <summary>Notes every drawn segment of a stack of <paramref name="count"/> in <paramref name="bend"/>, higher ones leaning further.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddBend(SegmentGroupMove bend, int count, float step)
    {
        int shown = Shown(count);
        bend.Clear();
        for (int i = 0; i < shown; i++)
        {
            // Segments stand upright on the holder (z 0); each leans out and comes back.
            bend.Add(_segments[i], 0f, (i + 1) * step);
        }
    }

    /// <summary>The world position of the top drawn segment of a stack of <paramref name="count"/>.</summary>
    public Vector3 TopPosition(int count) => _segments[Shown(count) - 1].Transform.Position;

    /// <summary>The height of the top of <paramref name="count"/> tubes above the ground.</summary>
    public float TopHeight(int count) => Holder.Position.Y - GameConfig.GROUND_Y_POSITION + (Spacing * count);

    /// <summary>The index of the tube standing at <paramref name="height"/> above the ground, clamped into <paramref name="count"/> tubes.</summary>
    public int IndexAt(float height, int count)
    {
        int index = (int)MathF.Floor((height - (Holder.Position.Y - GameConfig.GROUND_Y_POSITION)) / Spacing);
        if (index < 0)
        {
            index = 0;
        }
        else if (index > count - 1)
        {
            index = count - 1;
        }

        return index;
    }

    /// <summary>Seats the cap on the top drawn segment of a stack of <paramref name="count"/>, which it then rides on.</summary>
    public void SeatCap(int count)
    {
        int topIndex = Shown(count) - 1;
        var top = Cap;
        var topSegment = _segments[topIndex].Transform;
        if (count > MaxShown && ReferenceEquals(top.Parent, topSegment))
        {
            // Above the drawn segments the cap already sits on the highest one.
            return;
        }

        top.SetParent(Holder, true);
        top.LocalPosition = new Vector3(_capRest.X, _capRest.Y + (Spacing * topIndex), _capRest.Z);
        top.SetParent(topSegment, true);
    }

    private static Vector3 RaiseY(Vector3 v, float dy) => new(v.X, v.Y + dy, v.Z);

    // The top tube of a stack of count gets its segment: a new one the first time the stack is
    // this tall, otherwise the one parked at that place.
    private void PlaceTop(int count)
    {
        if (count > MaxShown)
        {
            return;
        }

        var place = new Vector3(0f, Spacing * (count - 1), 0f);
        if (_segments.Count < count)
        {
            GameObject segment;
            if (_spares.Count > 0)
            {
                segment = _spares[^1];
                _spares.RemoveAt(_spares.Count - 1);
                segment.Transform.LocalPosition = place;
                segment.SetActive(true);
            }
            else
            {
                var owner = _owner ?? throw new InvalidOperationException("The tube column is not bound to its stack.");
                var template = _template ?? throw new InvalidOperationException("The tube stack is missing its Prefab.");
                segment = owner.Instantiate(template, Holder);
                segment.Transform.LocalPosition = place;
            }

            _segments.Add(segment);
            return;
        }

        var reused = _segments[count - 1];
        reused.Transform.LocalPosition = place;
        reused.SetActive(true);
    }
}
