using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Bonus;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;
using TubeDive.Game.UI;

namespace TubeDive.Game.Tests.Player;

/// <summary>
/// A real level scene played from the loading scene in the game's 540×960 window, with the
/// pickups, pads and obstacles taken off the road so that the stack holds exactly the tubes a
/// test hands it (as pickups, through the bus). It reads what the level camera shows: where the
/// character, the stack, the step labels and the score land on the screen.
/// </summary>
internal sealed class FramedLevel : IDisposable
{
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;

    private readonly TubeType _kind;
    private readonly Dictionary<string, float> _triggers = new();

    public FramedLevel(int level, TubeType kind = TubeType.PlasticMask, string? levelsDirectory = null)
    {
        _kind = kind;
        Game = new GameTestHost(GameScenes.CreateBuildList(levelsDirectory));
        Game.Backend.ScreenWidth = WindowWidth;
        Game.Backend.ScreenHeight = WindowHeight;
        var host = Game.Host;
        string scene = SceneNames.MapLevel(level);
        if (!host.RunUntil(() => host.SceneManager.ActiveScene.Name == SceneNames.MapLevel(1), 5f))
        {
            throw new InvalidOperationException("the first level scene never loaded");
        }

        if (level != 1)
        {
            host.SceneManager.LoadScene(scene);
            if (!host.RunUntil(() => host.SceneManager.ActiveScene.Name == scene, 5f))
            {
                throw new InvalidOperationException(scene + " never loaded");
            }
        }

        ClearRoad();
        var ui = GameManager.Instance!.UiController!;
        if (!host.RunUntil(() => ui.mainScreen!.GameObject.ActiveInHierarchy, 5f))
        {
            throw new InvalidOperationException("the main screen never came");
        }

        host.RunSeconds(0.6f);
        Press(ui.mainScreen!.playButton!.GameObject.GetComponent<RectTransform>()!.ScreenCenter);
        host.RunSeconds(1f);
        Hud = ui.playScreenController!;
        Press(Hud.swipeHolder!.GameObject.GetComponent<RectTransform>()!.ScreenCenter);
        if (!GameManager.Instance.IsPlaying)
        {
            throw new InvalidOperationException("the run did not start");
        }

        Player = GameHelper.Instance!.Player!;
        Stack = Player.GameObject.GetComponent<TubesStackController>()!;
        Rig = GameHelper.Instance.CameraFollower!;
        Camera = Rig.Transform.GetChild(0).GameObject.GetComponent<Camera>()!;
        Pivot = Player.Transform.Find("TubePivot")!;
        Ladders = host.FindObjectsOfType<Ladder>().OrderBy(l => l.Transform.Position.Z).ToArray();
        foreach (string tag in LevelSceneBuilder.TriggerTags)
        {
            _triggers[tag] = host.FindWithTag(tag)!.Transform.Position.Z;
        }
    }

    public GameTestHost Game { get; }

    public PlayScreenController Hud { get; }

    public PlayerController Player { get; }

    public TubesStackController Stack { get; }

    public CameraFollow Rig { get; }

    public Camera Camera { get; }

    public Transform Pivot { get; }

    public Ladder[] Ladders { get; }

    /// <summary>The score's rectangle on screen, at rest (not punched).</summary>
    public RectangleF ScoreRect => Hud.scoreText!.GameObject.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>Picks up tubes of the level's kind until the stack holds <paramref name="count"/>.</summary>
    public void GrowTo(int count)
    {
        while (Stack.NumOfTubes < count)
        {
            EventDispatcher.Push(EventId.PlayerTouchItem, EventPayload.Of(_kind));
        }
    }

    /// <summary>Plays on until the rig has come to rest at its height (the rises eased in) and the score's punch is over.</summary>
    public void Settle()
    {
        Assert.True(Game.Host.RunUntil(() => MathF.Abs(Rig.Transform.Position.Y - Rig.rootPosY) < 0.005f, 5f), "the camera rig never came to rest at its height");
        Game.Host.RunSeconds(2f * PlayScreenController.PunchHalfTime + 0.1f);
    }

    /// <summary>Where along the road the trigger tagged <paramref name="tag"/> stands.</summary>
    public float TriggerZ(string tag) => _triggers[tag];

    /// <summary>Plays on until the character has passed the trigger tagged <paramref name="tag"/>.</summary>
    public bool RunPast(string tag, float maxSeconds = 120f)
    {
        float z = _triggers[tag];
        return Game.Host.RunUntil(() => Player.Transform.Position.Z > z + 0.5f, maxSeconds);
    }

    /// <summary>The screen box of the character's body: its feet, head and sides, the stack left out.</summary>
    public ScreenBox Character()
    {
        var box = ScreenBox.Empty;
        foreach (var renderer in Player.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Transform.IsChildOf(Pivot))
            {
                box = box.With(Camera, renderer.Bounds);
            }
        }

        return box;
    }

    /// <summary>The screen box of the first <paramref name="tubes"/> segments shown (all of them unless given) and the cap.</summary>
    public ScreenBox StackBox(int? tubes = null)
    {
        int count = tubes ?? Stack.NumOfTubes;
        var segments = Stack.CurrentType == TubeType.BambooPipe ? Stack.ListOfBamboo : Stack.ListOfPlastic;
        var box = ScreenBox.Empty;
        for (int i = 0; i < count && i < segments.Count; i++)
        {
            foreach (var renderer in segments[i].GetComponentsInChildren<MeshRenderer>())
            {
                box = box.With(Camera, renderer.Bounds);
            }
        }

        if (Stack.CurrentType == TubeType.PlasticMask && count == Stack.NumOfTubes)
        {
            foreach (var renderer in Stack.plasticTubeTop!.GameObject.GetComponentsInChildren<MeshRenderer>())
            {
                box = box.With(Camera, renderer.Bounds);
            }
        }

        return box;
    }

    /// <summary>True once <paramref name="step"/> has tipped over (turned a quarter about the road's length).</summary>
    public bool IsTipped(Ladder step)
    {
        float z = step.Transform.LocalEulerAngles.Z;
        return MathF.Abs(z - 270f) < 1f;
    }

    /// <summary>How many steps a stack of <paramref name="tubes"/> reaches: a step's top at h asks for more than 4 (h − 2.5) tubes.</summary>
    public int StepsReachedBy(int tubes)
    {
        int reached = 0;
        foreach (var step in Ladders)
        {
            float top = step.Transform.Find("Plank")!.Position.Y + (TrackPrefabs.StepThickness * 0.5f);
            reached += tubes > 4f * (top - 2.5f) ? 1 : 0;
        }

        return reached;
    }

    /// <summary>Where a step label lands: its line's box on screen, as the renderer lays it out.</summary>
    public ScreenBox Label(TextLabel3D label)
    {
        var t = label.Transform;
        bool billboard = label.Facing == LabelFacing.Billboard;
        Vector3 right = billboard ? Camera.Transform.Right : t.Right;
        Vector3 up = billboard ? Camera.Transform.Up : t.Up;
        float height = label.WorldLineHeight;

        // A generous width per glyph: the labels are short ("x2.35"), in a sans face.
        float halfWidth = 0.3f * height * Math.Max(1, label.Text.Length);
        var box = ScreenBox.Empty;
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sy = -1; sy <= 1; sy += 2)
            {
                box = box.With(Camera, t.Position + (right * (sx * halfWidth)) + (up * (sy * height * 0.5f)));
            }
        }

        return box;
    }

    /// <summary>
    /// How squarely a label's readable face turns to the camera: 1 straight on, 0 edge-on, below
    /// 0 from behind. A fixed label reads from its −z side; a billboard faces the camera's view.
    /// </summary>
    public float Facing(TextLabel3D label)
    {
        Vector3 face = label.Facing == LabelFacing.Billboard ? -Camera.Transform.Forward : -label.Transform.Forward;
        Vector3 toCamera = Vector3.Normalize(Camera.Transform.Position - label.Transform.Position);
        return Vector3.Dot(face, toCamera);
    }

    public void Dispose() => Game.Dispose();

    private void ClearRoad()
    {
        var host = Game.Host;
        foreach (var item in host.FindObjectsOfType<TubeExtendItem>())
        {
            item.GameObject.SetActive(false);
        }

        foreach (var pad in host.FindObjectsOfType<TubeChangePad>())
        {
            pad.GameObject.SetActive(false);
        }

        foreach (var obstacle in host.FindObjectsOfType<ObstacleCollider>(includeInactive: true))
        {
            obstacle.GameObject.SetActive(false);
        }
    }

    private void Press(Vector2 at)
    {
        Game.Backend.Script.PointerDown(at);
        Game.Step();
        Game.Backend.Script.PointerUp();
        Game.Step();
    }
}
