using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;

namespace TubeDive.Game.Dive;

/// <summary>
/// A sea creature of the dive: when the diver touches it, it grows, lights up in full colour,
/// drops its locked marker (its first child) and is saved as met for good.
/// </summary>
public sealed class CreaturesAppear : Component
{
    public const string PlayerTag = "Player";

    /// <summary>How much bigger a creature stays once met.</summary>
    public const float MetScale = 1.5f;

    public const float AppearTime = 0.5f;

    private SpriteRenderer? _image;

    private Vector3 currentScale;

    /// <summary>The creature's number in the saved flags: its place among its siblings.</summary>
    private int index;

    public int Index => index;

    protected override void Awake()
    {
        index = Transform.GetSiblingIndex();
        _image = GetComponent<SpriteRenderer>();
        currentScale = Transform.LocalScale;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag(PlayerTag))
        {
            return;
        }

        AudioController.Instance?.PlaySound(SoundName.Sound_CollissionAnimal, false);
        Transform.DoScale(currentScale.X * MetScale, AppearTime);
        _image?.DoColor(Color.White, AppearTime);
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).DoScale(Vector3.Zero, AppearTime);
        }

        Unlock();
        GameManager.Instance?.LastDive.Meet(index, _image?.Sprite);
    }

    private void Unlock()
    {
        var db = DBController.Instance;
        if (db == null)
        {
            Log.Warning($"Creature '{Name}' was met, but there is no save data to keep it in.");
            return;
        }

        var data = db.EOL2_DATA;
        if (index >= data.isUnlocked.Count)
        {
            Log.Warning($"Creature '{Name}' is number {index}, but the save data has only {data.isUnlocked.Count} creature flags; it is not saved.");
            return;
        }

        data.isUnlocked[index] = true;
        db.EOL2_DATA = data;
    }
}
