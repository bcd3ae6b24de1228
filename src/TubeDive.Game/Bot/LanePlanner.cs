using TubeDive.Engine.Physics;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Bot;

/// <summary>
/// Picks the x the character should walk at, from what is on the road ahead: clear of
/// obstacles, over pickups of the carried kind and pads the bot likes, off the wrong kind.
/// The scene's objects are gathered once per level; choosing allocates nothing.
/// </summary>
public sealed class LanePlanner
{
    /// <summary>Candidate x positions tried across the road.</summary>
    public const int LaneCount = 33;

    /// <summary>How far ahead pickups and pads count.</summary>
    public const float PickupLookahead = 16f;

    /// <summary>How far ahead obstacles count.</summary>
    public const float ObstacleLookahead = 7f;

    /// <summary>Closer than this, an obstacle also blocks the sideways path to a lane.</summary>
    public const float SweepDistance = 2f;

    /// <summary>Half the width of the character's body, added around everything it should touch or miss.</summary>
    public const float BodyHalfWidth = 0.45f;

    /// <summary>Height of the character's body above its feet: lower obstacles would knock it down.</summary>
    public const float BodyHeight = 1.8f;

    private TubeExtendItem[] _items = Array.Empty<TubeExtendItem>();
    private Collider?[] _itemColliders = Array.Empty<Collider?>();
    private ObstacleCollider[] _obstacles = Array.Empty<ObstacleCollider>();
    private Collider?[] _obstacleColliders = Array.Empty<Collider?>();
    private TubeChangePad[] _pads = Array.Empty<TubeChangePad>();
    private Collider?[] _padColliders = Array.Empty<Collider?>();
    private RoadReading _reading = new(BotSkill.Perfect, 0);

    // What lies in reach this frame, read once and then weighed for every lane.
    private ObstacleInView[] _obstaclesInView = Array.Empty<ObstacleInView>();
    private ItemInView[] _itemsInView = Array.Empty<ItemInView>();
    private PadInView[] _padsInView = Array.Empty<PadInView>();
    private int _obstacleViewCount;
    private int _itemViewCount;
    private int _padViewCount;

    /// <summary>
    /// Gathers the level's pickups, obstacles and pads; called once when a level scene has loaded.
    /// <paramref name="reading"/> is how the bot sees them (everything as it is unless given).
    /// </summary>
    public void Gather(TubeExtendItem[] items, ObstacleCollider[] obstacles, TubeChangePad[] pads, RoadReading? reading = null)
    {
        _reading = reading ?? new RoadReading(BotSkill.Perfect, 0);
        _reading.Look(obstacles.Length);
        _items = items;
        _itemColliders = new Collider?[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            _itemColliders[i] = items[i].GetComponent<Collider>();
        }

        _obstacles = obstacles;
        _obstacleColliders = new Collider?[obstacles.Length];
        for (int i = 0; i < obstacles.Length; i++)
        {
            _obstacleColliders[i] = obstacles[i].collider ?? obstacles[i].GetComponent<Collider>();
        }

        _pads = pads;
        _padColliders = new Collider?[pads.Length];
        for (int i = 0; i < pads.Length; i++)
        {
            _padColliders[i] = pads[i].GetComponent<Collider>();
        }

        _obstaclesInView = new ObstacleInView[obstacles.Length];
        _itemsInView = new ItemInView[items.Length];
        _padsInView = new PadInView[pads.Length];
    }

    /// <summary>
    /// The best x for a character at (<paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>)
    /// carrying <paramref name="carried"/>, on a road from <paramref name="left"/> to <paramref name="right"/>.
    /// </summary>
    public float Choose(float x, float y, float z, TubeType carried, float left, float right)
    {
        LookAhead(x, y, z, carried);
        float best = x;
        float bestScore = float.NegativeInfinity;
        for (int lane = 0; lane < LaneCount; lane++)
        {
            float candidate = left + ((right - left) * lane / (LaneCount - 1));
            float score = Score(candidate, x);
            if (score > bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        return best;
    }

    /// <summary>Whether a pad switching to <paramref name="kind"/> is worth taking while carrying <paramref name="carried"/>.</summary>
    public bool LikesPad(TubeType kind, TubeType carried, float padZ)
    {
        if (kind == TubeType.None || kind == carried || carried == TubeType.None)
        {
            return true;
        }

        // Switch when more of the pad's kind than of the carried kind lies beyond the pad.
        int theirs = 0;
        int ours = 0;
        for (int i = 0; i < _items.Length; i++)
        {
            var item = _items[i];
            if (!item.GameObject.ActiveInHierarchy || item.Transform.Position.Z < padZ)
            {
                continue;
            }

            if (item.tubeType == kind)
            {
                theirs++;
            }
            else if (item.tubeType == carried)
            {
                ours++;
            }
        }

        return theirs > ours;
    }

    /// <summary>Reads what is in reach of a character at (x, y, z) once, for <see cref="Score"/> to weigh lane by lane.</summary>
    private void LookAhead(float x, float y, float z, TubeType carried)
    {
        _obstacleViewCount = 0;
        for (int i = 0; i < _obstacles.Length; i++)
        {
            var collider = _obstacleColliders[i];
            if (collider == null || !collider.Enabled || !_obstacles[i].GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var bounds = collider.Bounds;
            float ahead = bounds.Min.Z - z;
            if (ahead > _reading.ObstacleLookahead || bounds.Max.Z < z - 0.5f)
            {
                continue;
            }

            bool hitsBody = bounds.Min.Y < y + BodyHeight && bounds.Max.Y > y;
            if (_reading.Ignores(hitsBody))
            {
                continue;
            }

            float misread = _reading.Narrowing(i);
            _obstaclesInView[_obstacleViewCount++] = new ObstacleInView(
                bounds.Min.X - BodyHalfWidth + misread,
                bounds.Max.X + BodyHalfWidth - misread,
                hitsBody ? 1000f : 40f,
                1f / (1f + MathF.Max(ahead, 0f)),
                ahead < SweepDistance);
        }

        _itemViewCount = 0;
        for (int i = 0; i < _items.Length; i++)
        {
            var item = _items[i];
            if (!item.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var p = item.Transform.Position;
            float ahead = p.Z - z;
            if (ahead < -0.3f || ahead > PickupLookahead)
            {
                continue;
            }

            float nearness = 1f / (1f + (0.2f * ahead));
            bool good = carried == TubeType.None || item.tubeType == carried;
            _itemsInView[_itemViewCount++] = new ItemInView(
                p.X,
                HalfWidth(_itemColliders[i], 0.4f) + BodyHalfWidth,
                good ? 10f * _reading.PickupGreed * nearness : -12f * _reading.WrongKindCaution * nearness);
        }

        _padViewCount = 0;
        for (int i = 0; i < _pads.Length; i++)
        {
            var pad = _pads[i];
            var collider = _padColliders[i];
            if (collider == null || !pad.GameObject.ActiveInHierarchy || pad.type == TubeType.None)
            {
                continue;
            }

            var bounds = collider.Bounds;
            float ahead = bounds.Min.Z - z;
            if (ahead > PickupLookahead || bounds.Max.Z < z)
            {
                continue;
            }

            float nearness = 1f / (1f + (0.2f * MathF.Max(ahead, 0f)));
            _padsInView[_padViewCount++] = new PadInView(
                bounds.Min.X - BodyHalfWidth,
                bounds.Max.X + BodyHalfWidth,
                LikesPad(pad.type, carried, bounds.Max.Z) ? 8f * nearness : -30f * nearness);
        }
    }

    private float Score(float lane, float x)
    {
        // A small pull toward staying put keeps the walk steady between choices.
        float score = -0.2f * MathF.Abs(lane - x);

        for (int i = 0; i < _obstacleViewCount; i++)
        {
            ref readonly ObstacleInView o = ref _obstaclesInView[i];
            if (lane >= o.Lo && lane <= o.Hi)
            {
                score -= o.Weight * o.Nearness;
            }
            else if (o.Close && MathF.Min(lane, x) <= o.Hi && MathF.Max(lane, x) >= o.Lo)
            {
                score -= o.Weight * 0.8f * o.Nearness;
            }
        }

        for (int i = 0; i < _itemViewCount; i++)
        {
            ref readonly ItemInView item = ref _itemsInView[i];
            if (MathF.Abs(item.X - lane) <= item.Half)
            {
                score += item.Worth;
            }
        }

        for (int i = 0; i < _padViewCount; i++)
        {
            ref readonly PadInView pad = ref _padsInView[i];
            if (lane >= pad.Lo && lane <= pad.Hi)
            {
                score += pad.Worth;
            }
        }

        return score;
    }

    private static float HalfWidth(Collider? collider, float fallback) =>
        collider == null ? fallback : collider.Bounds.Size.X * 0.5f;

    /// <summary>An obstacle in reach: the lanes it blocks (body included), how much it hurts, whether it is close enough to block the way sideways.</summary>
    private readonly record struct ObstacleInView(float Lo, float Hi, float Weight, float Nearness, bool Close);

    /// <summary>A pickup in reach: where it floats, how far to each side it can be taken, what it is worth.</summary>
    private readonly record struct ItemInView(float X, float Half, float Worth);

    /// <summary>A pad in reach: the lanes that cross it and what crossing it is worth.</summary>
    private readonly record struct PadInView(float Lo, float Hi, float Worth);
}
