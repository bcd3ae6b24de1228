using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Engine.UI;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;

namespace TubeDive.Game.UI;

/// <summary>
/// The level-complete screen: the scene dims, the win title and the next-level button come in,
/// and at the levels listed in <see cref="endScreenData"/> the pictures of the obstacles met
/// there for the first time pop up in a grid; under the button the run's summary counts up.
/// On leaving, the panel holding all of it shrinks and fades as one piece, and only once it is
/// gone does the screen hand over to what follows (the cover and the next scene), so nothing
/// is drawn over its text while it closes. Everything then goes back to its authored place for
/// the next win. The button is handled by <see cref="UIController.NextLevelButton"/>.
/// </summary>
public sealed class CompleteScreenController : Component
{
    /// <summary>Where the title moves up to while the new-obstacle panel shows.</summary>
    public const float TitleYWithObstacles = 737f;

    /// <summary>Where the next-level button moves down to while the new-obstacle panel shows.</summary>
    public const float NextButtonYWithObstacles = -570f;

    /// <summary>The number of picture slots in the grid.</summary>
    public const int SlotCount = 4;

    /// <summary>Seconds the panel takes to shrink away after Next.</summary>
    public const float PanelCloseTime = 0.5f;

    /// <summary>The panel fades out while it shrinks through this last share of its size.</summary>
    public const float PanelFadeShare = 0.35f;

    /// <summary>The full-screen black dimmer; only its alpha changes. Set by the scene builder.</summary>
    public Image? bg;

    /// <summary>The images of the win title; element 0 is the one that moves. Set by the scene builder.</summary>
    public Image[] winTitleImages = Array.Empty<Image>();

    /// <summary>The next-level button; set by the scene builder.</summary>
    public Transform? nextButton;

    /// <summary>The new obstacles by level; set by the scene builder.</summary>
    public NewObstacleAtEndScreen? endScreenData;

    /// <summary>The grid of the obstacle pictures; its rectangle sets the cell size. Set by the scene builder.</summary>
    public GridLayoutGroup? layoutGroup;

    /// <summary>The four picture slots in grid order, each inside a cell object of its own. Set by the scene builder.</summary>
    public Image[] contentList = Array.Empty<Image>();

    /// <summary>The heading above the grid; set by the scene builder.</summary>
    public Transform? newObstacleText;

    /// <summary>
    /// The panel over the dimmer that holds the title, the new-obstacle panel, the button and
    /// the summary; closing scales and fades this one root. Set by the scene builder; without
    /// it each part closes on its own.
    /// </summary>
    public CanvasGroup? panel;

    /// <summary>The run's summary under the button; set by the scene builder.</summary>
    public RunSummary? runSummary;

    /// <summary>What runs once the panel is gone (the next scene's cover); null when nothing waits.</summary>
    private Action? handOver;

    private float closing;

    private Vector3 titlePosition;

    private Vector3 nextButtonPosition;

    /// <summary>True while <see cref="titlePosition"/> and <see cref="nextButtonPosition"/> hold places not yet put back.</summary>
    private bool placesRemembered;

    private bool isOpen;

    /// <summary>True from <see cref="Show"/> until <see cref="Close"/> begins.</summary>
    public bool IsOpen => isOpen;

    /// <summary>Resets the screen, shows it and brings in the title and the button.</summary>
    public void Show()
    {
        Tweens.KillById(this);

        // A close cut short by this opening still hands over what it was asked to.
        RunHandOver();
        SetPanelClosing(0f);

        // A close cut short by this opening has not put the title and button back yet.
        RestorePlaces();
        if (bg != null)
        {
            bg.Color = new Color(0f, 0f, 0f, 0f);
        }

        if (winTitleImages.Length > 0)
        {
            titlePosition = winTitleImages[0].Transform.LocalPosition;
        }

        if (nextButton != null)
        {
            nextButtonPosition = nextButton.LocalPosition;
        }

        placesRemembered = true;
        if (newObstacleText != null)
        {
            newObstacleText.GameObject.SetActive(false);
            newObstacleText.LocalScale = Vector3.Zero;
        }

        foreach (var image in winTitleImages)
        {
            image.Color = Color.Clear;
        }

        foreach (var slot in contentList)
        {
            Cell(slot).GameObject.SetActive(false);
        }

        if (layoutGroup != null)
        {
            layoutGroup.Transform.LocalScale = Vector3.One;
        }

        if (nextButton != null)
        {
            nextButton.LocalScale = Vector3.Zero;
        }

        var manager = GameManager.Instance;
        runSummary?.Prepare(manager?.NumOfTubes ?? 0, manager?.LastDive);

        GameObject.SetActive(true);
        isOpen = true;
        if (bg == null)
        {
            OnDimmed();
            return;
        }

        bg.DoFade(0.8f, 0.5f).SetId(this).OnComplete(this, static s => s.OnDimmed());
    }

    /// <summary>
    /// Shows the new-obstacle panel when the table has pictures for the saved current level
    /// (the level just won: the counter moves on only after the screen has closed).
    /// </summary>
    public void CheckForNewObstacle()
    {
        var pictures = FindPictures(DBController.Instance?.CURRENT_LEVEL ?? 0);
        if (pictures == null || pictures.Length == 0)
        {
            return;
        }

        AudioController.Instance?.PlaySound(SoundName.Sound_UnlockObstacle, false);
        if (winTitleImages.Length > 0)
        {
            winTitleImages[0].Transform.DoLocalMoveY(TitleYWithObstacles, 0.2f).SetId(this);
        }

        nextButton?.DoLocalMoveY(NextButtonYWithObstacles, 0.2f).SetId(this);

        int n = Math.Min(pictures.Length, contentList.Length);
        if (layoutGroup != null)
        {
            layoutGroup.CellSize = CellSizeFor(n, layoutGroup.RectTransform.Size);
        }

        for (int i = 0; i < n; i++)
        {
            var slot = contentList[i];
            slot.Sprite = pictures[i];
            slot.Color = Color.Clear;
            var cell = Cell(slot);
            cell.LocalScale = Vector3.Zero;
            cell.GameObject.SetActive(true);
        }

        if (newObstacleText != null)
        {
            newObstacleText.GameObject.SetActive(true);
            newObstacleText.DoScale(Vector3.One, 0.5f).SetId(this);
        }

        for (int i = 0; i < contentList.Length; i++)
        {
            Cell(contentList[i]).DoScale(Vector3.One, 0.2f).SetId(this).OnComplete((Slot: contentList[i], Screen: this), static s => s.Slot.DoColor(Color.White, 0.5f).SetId(s.Screen));
        }
    }

    /// <summary>The grid's cell size for <paramref name="pictures"/> pictures in a grid of <paramref name="grid"/>.</summary>
    public static Vector2 CellSizeFor(int pictures, Vector2 grid) => pictures switch
    {
        1 => new Vector2(grid.X - 20f, grid.Y),
        2 => new Vector2((grid.X * 0.5f) - 10f, grid.Y),
        _ => new Vector2((grid.X * 0.5f) - 10f, (grid.Y * 0.5f) - 10f),
    };

    /// <summary>
    /// Takes the panel out, clears the dimmer and hides the screen. <paramref name="onPanelGone"/>
    /// runs once the panel has shrunk away (at once when there is nothing to wait for), so what
    /// comes next is never drawn over the panel's text.
    /// </summary>
    public void Close(Action? onPanelGone = null)
    {
        isOpen = false;
        Tweens.KillById(this);
        RunHandOver();
        runSummary?.Stop();
        handOver = onPanelGone;

        Tween? gone;
        if (panel != null)
        {
            // One tween on the panel's root: every part shrinks toward the same centre at the
            // same rate, and it fades out as a whole at the end.
            closing = 0f;
            gone = Tweens.To(panel.GameObject, this, static s => s.closing, static (s, v) => s.SetPanelClosing(v), 1f, PanelCloseTime)
                .SetId(this);
        }
        else
        {
            foreach (var image in winTitleImages)
            {
                image.DoColor(Color.Clear, 0.5f).SetId(this);
            }

            gone = nextButton?.DoScale(Vector3.Zero, 0.5f).SetId(this);
            layoutGroup?.Transform.DoScale(Vector3.Zero, 0.5f).SetId(this);
            newObstacleText?.DoScale(Vector3.Zero, 0.5f).SetId(this);
        }

        if (gone == null)
        {
            RunHandOver();
        }
        else
        {
            gone.OnComplete(this, static s => s.RunHandOver());
        }

        if (bg == null)
        {
            OnClosed();
            return;
        }

        bg.DoFade(0f, 0.5f).SetDelay(0.1f).SetId(this).OnComplete(this, static s => s.OnClosed());
    }

    private Sprite[]? FindPictures(int level)
    {
        var rows = endScreenData?.Data;
        if (rows == null)
        {
            return null;
        }

        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].level == level)
            {
                return rows[i].obstaclesUnlocked;
            }
        }

        return null;
    }

    private static Transform Cell(Image slot) => slot.Transform.Parent ?? slot.Transform;

    private void OnDimmed()
    {
        foreach (var image in winTitleImages)
        {
            image.DoColor(Color.White, 0.5f).SetId(this);
        }

        nextButton?.DoScale(Vector3.One, 0.5f).SetId(this);
        runSummary?.CountUp();
        CheckForNewObstacle();
    }

    private void RunHandOver()
    {
        var action = handOver;
        handOver = null;
        action?.Invoke();
    }

    /// <summary>The panel at <paramref name="progress"/> (0 open, 1 gone) through its closing.</summary>
    private void SetPanelClosing(float progress)
    {
        closing = progress;
        if (panel == null)
        {
            return;
        }

        // The panel stays opaque while it is big enough to read (the dive would show through
        // its cards), and fades only over its last stretch.
        float left = 1f - Math.Clamp(progress, 0f, 1f);
        panel.Transform.LocalScale = new Vector3(left, left, 1f);
        panel.Alpha = Math.Min(1f, left / PanelFadeShare);
    }

    private void OnClosed()
    {
        newObstacleText?.GameObject.SetActive(false);
        GameObject.SetActive(false);
        RestorePlaces();
        SetPanelClosing(0f);
        if (layoutGroup != null)
        {
            layoutGroup.Transform.LocalScale = Vector3.One;
        }
    }

    private void RestorePlaces()
    {
        if (!placesRemembered)
        {
            return;
        }

        placesRemembered = false;
        if (winTitleImages.Length > 0)
        {
            winTitleImages[0].Transform.LocalPosition = titlePosition;
        }

        if (nextButton != null)
        {
            nextButton.LocalPosition = nextButtonPosition;
        }
    }
}
