using TubeDive.Engine.Input;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Utils;

namespace TubeDive.Game.Core;

/// <summary>
/// Keeps ready-made, inactive copies of short-lived objects and hands one out by tag. A copy
/// goes back simply by becoming inactive. Copies are children of the pool's own object and are
/// never destroyed while the pool lives.
/// </summary>
public sealed class ObjectPooling : Singleton<ObjectPooling>
{
    /// <summary>Tag of the floating tube-added label.</summary>
    public const string TextNumTubeAddTag = "TextNumTubeAdd";

    /// <summary>The templates, in order; set by the scene builder.</summary>
    public List<Preallocation> preAllocations = new();

    private List<GameObject>? pooledGobjects;

    /// <summary>Every copy made so far, in creation order.</summary>
    public IReadOnlyList<GameObject> PooledGobjects => pooledGobjects ?? (IReadOnlyList<GameObject>)Array.Empty<GameObject>();

    /// <summary>An active copy with <paramref name="tag"/>, or null when none is free and none may be made.</summary>
    public GameObject? Spawn(string tag)
    {
        // A hidden pool (the label holder is switched off at the ladders) has nothing to show;
        // handing out copies there would leave them active but asleep, never coming back.
        if (!GameObject.ActiveInHierarchy)
        {
            return null;
        }

        var pooled = Fill();
        for (int i = 0; i < pooled.Count; i++)
        {
            var copy = pooled[i];
            if (!copy.ActiveSelf && string.Equals(copy.Tag, tag, StringComparison.Ordinal))
            {
                copy.SetActive(true);
                return copy;
            }
        }

        for (int i = 0; i < preAllocations.Count; i++)
        {
            var entry = preAllocations[i];
            var template = entry.gameObject;
            if (template == null || !entry.expandable || !string.Equals(template.Tag, tag, StringComparison.Ordinal))
            {
                continue;
            }

            var made = CreateGobject(template);
            pooled.Add(made);
            made.SetActive(true);
            return made;
        }

        return null;
    }

    /// <summary>A new inactive copy of <paramref name="template"/> at the pool's origin.</summary>
    public GameObject CreateGobject(Prefab template)
    {
        var copy = Instantiate(template, Transform);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.SetActive(false);
        return copy;
    }

    protected override void Start() => Fill();

    protected override void Update()
    {
        if (!Host.DebugMode)
        {
            return;
        }

        if (Input.GetKeyDown(Key.A))
        {
            Spawn(TextNumTubeAddTag);
        }

        if (Input.GetKeyDown(Key.S) && Transform.ChildCount > 0)
        {
            Transform.GetChild(0).GameObject.SetActive(false);
        }
    }

    private List<GameObject> Fill()
    {
        if (pooledGobjects != null)
        {
            return pooledGobjects;
        }

        pooledGobjects = new List<GameObject>();
        for (int i = 0; i < preAllocations.Count; i++)
        {
            var entry = preAllocations[i];
            if (entry.gameObject == null)
            {
                continue;
            }

            for (int c = 0; c < entry.count; c++)
            {
                pooledGobjects.Add(CreateGobject(entry.gameObject));
            }
        }

        return pooledGobjects;
    }
}
