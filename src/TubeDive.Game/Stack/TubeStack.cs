using System.Numerics;

namespace TubeDive.Game.Stack;

/// <summary>
/// The carried stack as two columns kept in step: a bamboo one and a plastic one with a cap,
/// always the same length, and the count and kind they stand for. Only the column of the kind
/// carried is shown and has its collider on, so a change of kind only swaps the two. Every kind
/// but bamboo carries plastic.
/// </summary>
internal sealed class TubeStack
{
    public TubeColumn Bamboo { get; } = new();

    public TubeColumn Plastic { get; } = new();

    /// <summary>Tubes in the stack; the score.</summary>
    public int Count { get; private set; }

    /// <summary>The kind carried; <see cref="TubeType.None"/> exactly while the stack is empty.</summary>
    public TubeType Kind { get; set; } = TubeType.None;

    public TubeColumn Carried => Kind == TubeType.BambooPipe ? Bamboo : Plastic;

    private TubeColumn Other => Kind == TubeType.BambooPipe ? Plastic : Bamboo;

    /// <summary>An empty stack with nothing shown and no segment made.</summary>
    public void Reset()
    {
        Kind = TubeType.None;
        Count = 0;
        Bamboo.SetColliderOn(false);
        Plastic.SetColliderOn(false);
        Bamboo.SetShown(false);
        Plastic.SetShown(false);
        Bamboo.Forget();
        Plastic.Forget();
    }

    /// <summary>Makes both columns' segments ahead of need, up to <paramref name="count"/> tubes.</summary>
    public void Reserve(int count)
    {
        Bamboo.Reserve(count);
        Plastic.Reserve(count);
    }

    /// <summary>Shows the column of the kind carried now and hides the other; nothing else changes.</summary>
    public void ShowKind()
    {
        bool bamboo = Kind == TubeType.BambooPipe;
        Bamboo.SetColliderOn(bamboo);
        Plastic.SetColliderOn(!bamboo);
        Bamboo.SetShown(bamboo);
        Plastic.SetShown(!bamboo);
    }

    /// <summary>Switches both columns off; the count and the segments stay.</summary>
    public void HideAll()
    {
        Bamboo.SetColliderOn(false);
        Plastic.SetColliderOn(false);
        Plastic.SetShown(false);
        Bamboo.SetShown(false);
    }

    /// <summary>One more tube on both columns; the first one switches on the carried column.</summary>
    public void GrowOne()
    {
        int old = Count;
        Count = old + 1;
        if (old == 0)
        {
            Carried.SetColliderOn(true);
            Carried.SetShown(true);
        }

        Bamboo.GrowOne(Count);
        Plastic.GrowOne(Count);
        Plastic.SeatCap(Count);
    }

    // Above the drawn segments a tube changes only the count and the colliders (the cap stays
    // on the highest segment), so any number of them is added at once.
    public void GrowUndrawn(int count)
    {
        Count += count;
        Bamboo.GrowUndrawn(count);
        Plastic.GrowUndrawn(count);
        Plastic.SeatCap(Count);
    }

    /// <summary>
    /// How many of <paramref name="numToRemove"/> tubes from <paramref name="fromIndex"/> up a loss
    /// takes: one that reaches past the top is cut there.
    /// </summary>
    public int CutLength(int fromIndex, int numToRemove) =>
        fromIndex + numToRemove > Count ? Count - fromIndex : numToRemove;

    /// <summary>
    /// A loss of <paramref name="count"/> tubes from <paramref name="fromIndex"/> up (the cut of
    /// <see cref="Cut"/>) and what follows on the stack itself: an emptied stack goes back to no
    /// kind with both columns off, otherwise the cap finds the new plastic top. Returns whether
    /// anything slides.
    /// </summary>
    public bool Lose(int fromIndex, int count, SegmentGroupMove slide)
    {
        bool slides = Cut(fromIndex, count, slide);
        if (Count == 0)
        {
            Empty();
        }
        else if (Kind == TubeType.BambooPipe || !slides)
        {
            // The cap rides on the plastic top; when that top was cut, or the plastic stack is
            // not the one sliding, it moves to the new top at once.
            Plastic.SeatCap(Count);
        }

        return slides;
    }

    /// <summary>The bonus at the end of the ladders: the multiplier's whole share of the stack, as many as the count can still hold.</summary>
    public int BonusTubes(float multiplier)
    {
        double share = multiplier * Count;
        int room = int.MaxValue - Math.Max(Count, 0);
        if (!(share >= 1d))
        {
            return 0;
        }

        return share >= room ? room : (int)share;
    }

    /// <summary>The height of the stack's top above the ground.</summary>
    public float TopHeight() => Carried.TopHeight(Count);

    /// <summary>The index of the tube standing at <paramref name="height"/> above the ground, clamped into the stack.</summary>
    public int IndexAt(float height) => Carried.IndexAt(height, Count);

    /// <summary>The world position of the carried column's top drawn segment.</summary>
    public Vector3 TopPosition() => Carried.TopPosition(Count);

    /// <summary>
    /// The camera's one rule: it rises by this as the stack grows to a size and comes down by it
    /// as a loss brings the stack to that size. The first test looks at the plastic segments made
    /// (the highest count of the level), the others at the count.
    /// </summary>
    public float CameraRise()
    {
        if (Plastic.Segments.Count == 20)
        {
            return 0.5f;
        }

        if (Count == 40)
        {
            return 1f;
        }

        return Count == 60 ? 2f : 0f;
    }

    /// <summary>Back to an empty stack after a loss took the last tube.</summary>
    private void Empty()
    {
        Kind = TubeType.None;
        Bamboo.SetShown(false);
        Plastic.SetShown(false);
        Plastic.SetColliderOn(false);
        Bamboo.SetColliderOn(false);
    }

    /// <summary>
    /// Takes <paramref name="count"/> tubes from <paramref name="fromIndex"/> up, a cut already
    /// checked to lie within the stack: both colliders shorten, the carried column parks the cut
    /// segments and closes the gap (the drawn ones above it noted in <paramref name="slide"/>),
    /// the other column simply loses its top ones. Returns whether anything slides.
    /// </summary>
    private bool Cut(int fromIndex, int count, SegmentGroupMove slide)
    {
        int c = Count;
        var carried = Carried;

        // Only the lowest drawn tubes have segments; the count above them is drawn by nothing,
        // so a cut there changes the count and the colliders alone.
        int shown = TubeColumn.Shown(c);
        int shownAfter = TubeColumn.Shown(c - count);
        int hidden = fromIndex < shown ? Math.Min(fromIndex + count, shown) - fromIndex : 0;

        Bamboo.Shorten(count);
        Plastic.Shorten(count);
        carried.HideCut(fromIndex, hidden);
        Other.HideRange(shownAfter, shown);
        bool slides = carried.CloseGap(fromIndex, hidden, shown, shownAfter, slide);
        Count = c - count;
        return slides;
    }
}
