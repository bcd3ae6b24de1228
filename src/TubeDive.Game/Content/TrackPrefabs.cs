using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Content;

/// <summary>
/// The templates of the track objects: floating pickups of both kinds, change pads, the three
/// obstacles and the ladder steps (<see cref="LadderStepPrefab"/>). Sizes come from the level file, looks from here.
/// </summary>
public static class TrackPrefabs
{
    public static readonly Color Bamboo = Color.FromHex("#4CAF50");
    public static readonly Color BambooRing = Color.FromHex("#2E6B31");
    public static readonly Color Plastic = Color.FromHex("#FF8A1F");
    public static readonly Color PlasticCap = Color.FromHex("#FFFFFF");
    public static readonly Color Inert = Color.FromHex("#9AA3AD");
    public static readonly Color Danger = Color.FromHex("#9E1B1B");
    public static readonly Color DangerStripe = Color.FromHex("#F2F2F2");
    public static readonly Color DangerPost = Color.FromHex("#3A3A3A");
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);

    /// <summary>How far a pickup bobs up and down, and how long one bob takes.</summary>
    public const float BobHeight = 0.25f;
    public const float BobSeconds = 0.9f;

    /// <summary>Seconds for one slow turn of a pickup.</summary>
    public const float TurnSeconds = 3f;

    /// <summary>Size of a pickup's model, so it reads at a distance.</summary>
    public const float PickupScale = 0.85f;

    /// <summary>Radius of a pickup's trigger.</summary>
    public const float PickupRadius = 0.7f;

    /// <summary>Height of a pad's trigger above the road.</summary>
    public const float PadTriggerHeight = 1f;

    /// <summary>Depth of a ladder step's plank; its trigger reaches this far below the step's top.</summary>
    public const float StepThickness = LadderStepPrefab.StepThickness;

    public static Prefab Pickup(TubeType type) => new("Pickup" + type, root =>
    {
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = PickupRadius;
        root.AddComponent<TubeExtendItem>().tubeType = type;

        var model = Child(root, "Model", Vector3.Zero, new Vector3(PickupScale), null, default);
        if (type == TubeType.BambooPipe)
        {
            // Green segments with darker rings at the joints.
            Child(model, "Segments", Vector3.Zero, new Vector3(0.42f, 1.3f, 0.42f), PrimitiveMesh.Cylinder, Bamboo);
            for (int i = -1; i <= 1; i++)
            {
                Child(model, "Ring", new Vector3(0f, i * 0.42f, 0f), new Vector3(0.48f, 0.07f, 0.48f), PrimitiveMesh.Cylinder, BambooRing);
            }
        }
        else
        {
            // An orange tube with a white snorkel-like cap on top.
            Child(model, "Tube", Vector3.Zero, new Vector3(0.5f, 1.1f, 0.5f), PrimitiveMesh.Cylinder, Plastic);
            Child(model, "Cap", new Vector3(0f, 0.62f, 0f), new Vector3(0.62f, 0.18f, 0.62f), PrimitiveMesh.Cylinder, PlasticCap);
            Child(model, "Mouth", new Vector3(0.18f, 0.8f, 0f), new Vector3(0.16f, 0.25f, 0.16f), PrimitiveMesh.Cylinder, Plastic);
        }

        model.Transform.LocalEulerAngles = new Vector3(0f, 0f, 12f);
        ContactShadows.UnderPickup(model);
        var spin = model.AddComponent<PickupSpin>();
        (spin.bobHeight, spin.bobSeconds, spin.turnSeconds) = (BobHeight, BobSeconds, TurnSeconds);
    });

    public static Prefab Pad(TubeType type, float width, float depth) => new("Pad" + type, root =>
    {
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, PadTriggerHeight * 0.5f, 0f);
        trigger.Size = new Vector3(width, PadTriggerHeight, depth);
        root.AddComponent<TubeChangePad>().type = type;
        ContactShadows.UnderPad(root, width, depth);

        Color color = type switch
        {
            TubeType.BambooPipe => Bamboo,
            TubeType.PlasticMask => Plastic,
            _ => Inert,
        };
        Child(root, "Panel", new Vector3(0f, 0.03f, 0f), new Vector3(width, 0.06f, depth), PrimitiveMesh.Cube, color);

        // The kind's icon lying on the panel: rings for bamboo, a capped tube for plastic.
        var icon = Child(root, "Icon", new Vector3(0f, 0.08f, 0f), Vector3.One, null, default);
        float size = MathF.Min(width, depth) * 0.6f;
        if (type == TubeType.BambooPipe)
        {
            for (int i = -1; i <= 1; i++)
            {
                Child(icon, "Segment", new Vector3(0f, 0f, i * size * 0.36f), new Vector3(size * 0.35f, 0.04f, size * 0.3f), PrimitiveMesh.Cube, Color.White);
            }
        }
        else if (type == TubeType.PlasticMask)
        {
            Child(icon, "Tube", Vector3.Zero, new Vector3(size * 0.3f, 0.04f, size), PrimitiveMesh.Cube, Color.White);
            Child(icon, "Cap", new Vector3(0f, 0f, size * 0.55f), new Vector3(size * 0.55f, 0.05f, size * 0.2f), PrimitiveMesh.Cube, Color.White);
        }
    });

    /// <summary>Width of a spinning pillar's post, and how high its solid foot reaches: the body's height, under the stack.</summary>
    public const float PillarPostWidth = 0.5f;

    public const float PillarFootHeight = 1.6f;

    /// <summary>How far past a floating obstacle's ends its posts stand.</summary>
    public const float FloatingPostGap = 0.15f;

    /// <summary>Half the width of the character's body.</summary>
    public const float BodyHalfWidth = 0.45f;

    /// <summary>
    /// The template of an obstacle. <paramref name="piece"/> is the road under it: a floating
    /// obstacle stands its posts only where the character can never walk (past the steering
    /// range), so no one walks through a post; without a piece both posts stand.
    /// </summary>
    public static Prefab Obstacle(ObstaclePlace place, RoadPiece? piece = null) => place.Type switch
    {
        ObstacleKind.SpinningPillar => SpinningPillar(place),
        ObstacleKind.FloatingObstacle => Floating(place, piece),
        _ => RoadBlock(place),
    };

    /// <summary>The root sits on the road; the obstacle's pivot is its bottom.</summary>
    public static Prefab RoadBlock(ObstaclePlace place) => new("RoadBlock", root =>
    {
        AddObstacle(root, ObstacleType.RoadBlock, place);
        ContactShadows.UnderBlock(root, place.Width, place.Depth);
        if (!place.RandomVariant)
        {
            StripedBlock(root, place);
            return;
        }

        var random = root.AddComponent<RandomObstacle>();
        var striped = Child(root, "Striped", Vector3.Zero, Vector3.One, null, default);
        StripedBlock(striped, place);
        var spiked = Child(root, "Spiked", Vector3.Zero, Vector3.One, null, default);
        Child(spiked, "Base", new Vector3(0f, place.Height * 0.3f, 0f), new Vector3(place.Width, place.Height * 0.6f, place.Depth), PrimitiveMesh.Cube, Danger);
        int spikes = Math.Max(2, (int)(place.Width / 0.6f));
        for (int i = 0; i < spikes; i++)
        {
            float x = ((i + 0.5f) / spikes - 0.5f) * place.Width;
            Child(spiked, "Spike", new Vector3(x, place.Height * 0.8f, 0f), new Vector3(0.4f, place.Height * 0.4f, 0.4f), PrimitiveMesh.Cone, DangerStripe);
        }

        var barrels = Child(root, "Barrels", Vector3.Zero, Vector3.One, null, default);
        int count = Math.Max(1, (int)(place.Width / 1f));
        for (int i = 0; i < count; i++)
        {
            float x = ((i + 0.5f) / count - 0.5f) * place.Width;
            Child(barrels, "Barrel", new Vector3(x, place.Height * 0.5f, 0f), new Vector3(0.9f, place.Height, 0.9f), PrimitiveMesh.Cylinder, i % 2 == 0 ? Danger : DangerPost);
        }

        random.types.Add(striped);
        random.types.Add(spiked);
        random.types.Add(barrels);
    });

    /// <summary>
    /// The root is the post's foot; the turning bar hangs at the place's height and carries the
    /// trigger. The post is solid where the body is: walking into it loses the run like any body
    /// hit (a post the character walked through would read as a glitch). Its guard stops under
    /// the stack, so only the bar ever takes tubes.
    /// </summary>
    public static Prefab SpinningPillar(ObstaclePlace place) => new("SpinningPillar", root =>
    {
        float postHeight = place.Y + place.Height + 0.4f;
        ContactShadows.UnderPost(root, PillarPostWidth);
        Child(root, "Post", new Vector3(0f, postHeight * 0.5f, 0f), new Vector3(PillarPostWidth, postHeight, PillarPostWidth), PrimitiveMesh.Cylinder, DangerPost);
        var foot = Child(root, "PostFoot", Vector3.Zero, Vector3.One, null, default);
        var guard = foot.AddComponent<BoxCollider>();
        guard.IsTrigger = true;
        guard.Center = new Vector3(0f, PillarFootHeight * 0.5f, 0f);
        guard.Size = new Vector3(PillarPostWidth, PillarFootHeight, PillarPostWidth);
        var footObstacle = foot.AddComponent<ObstacleCollider>();
        footObstacle.type = ObstacleType.SpinningPillar;
        footObstacle.maxRemoveAmountOfStacks = place.MaxRemove;
        footObstacle.collider = guard;

        var bar = Child(root, "Bar", new Vector3(0f, place.Y, 0f), Vector3.One, null, default);
        AddObstacle(bar, ObstacleType.SpinningPillar, place);
        bar.AddComponent<SpinningBaton>().rotatingSpeed = place.SpinSpeed;
        StripedBlock(bar, place);
    });

    /// <summary>
    /// The root hangs at the place's height (the obstacle's bottom, where tubes start being lost).
    /// A shadow on the road, and a post at each end the character cannot walk into, show how
    /// high it floats.
    /// </summary>
    public static Prefab Floating(ObstaclePlace place, RoadPiece? piece = null) => new("FloatingObstacle", root =>
    {
        AddObstacle(root, ObstacleType.FloatingObstacle, place);
        StripedBlock(root, place);

        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * ((place.Width * 0.5f) + FloatingPostGap);
            if (piece == null || !CanWalkAt(piece, place.X + x))
            {
                Child(root, "Post", new Vector3(x, -place.Y * 0.5f, 0f), new Vector3(0.18f, place.Y, 0.18f), PrimitiveMesh.Cylinder, DangerPost);
            }
        }

        ContactShadows.UnderFloating(root, place.Width, place.Depth, place.Y);
    });

    /// <summary>A ladder step (see <see cref="LadderStepPrefab"/>).</summary>
    public static Prefab LadderStep(int index, float height, float roadWidth) => LadderStepPrefab.Create(index, height, roadWidth);

    /// <summary>Whether the character's body can reach <paramref name="x"/> on <paramref name="piece"/>: within its steering range and half a body.</summary>
    public static bool CanWalkAt(RoadPiece piece, float x) => MathF.Abs(x - piece.X) < piece.SteeringClamp + BodyHalfWidth;

    private static void AddObstacle(GameObject target, ObstacleType type, ObstaclePlace place)
    {
        var box = target.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, place.Height * 0.5f, 0f);
        box.Size = new Vector3(place.Width, place.Height, place.Depth);
        var obstacle = target.AddComponent<ObstacleCollider>();
        obstacle.type = type;
        obstacle.maxRemoveAmountOfStacks = place.MaxRemove;
        obstacle.collider = box;
    }

    /// <summary>A dark red block with light stripes across its front and back.</summary>
    private static void StripedBlock(GameObject parent, ObstaclePlace place)
    {
        Child(parent, "Block", new Vector3(0f, place.Height * 0.5f, 0f), new Vector3(place.Width, place.Height, place.Depth), PrimitiveMesh.Cube, Danger);
        int stripes = Math.Max(1, (int)(place.Width / 0.8f));
        for (int i = 0; i < stripes; i++)
        {
            float x = ((i + 0.5f) / stripes - 0.5f) * place.Width;
            var stripe = Child(parent, "Stripe", new Vector3(x, place.Height * 0.5f, 0f), new Vector3(0.18f, place.Height * 1.1f, place.Depth * 1.04f), PrimitiveMesh.Cube, DangerStripe);
            stripe.Transform.LocalEulerAngles = new Vector3(0f, 0f, 35f);
        }
    }

    internal static GameObject Child(GameObject parent, string name, Vector3 position, Vector3 scale, PrimitiveMesh? mesh, Color color)
    {
        if (mesh != null)
        {
            return MeshParts.Add(parent.Scene, parent.Transform, name, mesh.Value, position, scale, color).GameObject;
        }

        var go = parent.Scene.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        return go;
    }
}
