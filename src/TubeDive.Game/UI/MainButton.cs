using System.Runtime.CompilerServices;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Input;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;

namespace TubeDive.Game.UI;

/// <summary>
/// Names a screen's main button (Play, the swipe hint, Next, Try again, a dialog's Yes, Resume)
/// for the gamepad: the pad's South button presses the topmost main button that is shown —
/// active, not scaled to nothing — once per press, and only when it can be pressed then; a
/// screen without one shown gets nothing.
/// </summary>
public sealed class MainButton : Component
{
    private static readonly ConditionalWeakTable<GameHost, Registry> PerHost = new();

    /// <summary>The button pressed (when it is interactable); set by the scene builder.</summary>
    public Button? button;

    /// <summary>What a press does when there is no <see cref="button"/> (the swipe hint's touch); set by the scene builder.</summary>
    public Action? press;

    /// <summary>Whether <see cref="press"/> may act now; always when not set. Set by the scene builder.</summary>
    public Func<bool>? canPress;

    /// <summary>Which is on top when several are shown: the higher (the canvas's sort order); set by the scene builder.</summary>
    public int order;

    /// <summary>Shown (active and not scaled to nothing) with something to press.</summary>
    public bool IsShown => IsActiveAndEnabled && !ScaledAway(Transform) && (button != null ? button.IsActiveAndEnabled : press != null);

    /// <summary>Shown, and its button would take a press now.</summary>
    public bool CanBePressed => IsShown && (button != null ? button.IsInteractable() : canPress?.Invoke() ?? true);

    /// <summary>Presses it as a click or touch would; false when it cannot be pressed now.</summary>
    public bool Press()
    {
        if (!CanBePressed)
        {
            return false;
        }

        if (button != null)
        {
            button.OnClick.Invoke();
        }
        else
        {
            press!.Invoke();
        }

        return true;
    }

    protected override void OnEnable() => PerHost.GetValue(Host, static _ => new Registry()).Buttons.Add(this);

    protected override void OnDisable()
    {
        if (PerHost.TryGetValue(Host, out Registry? registry))
        {
            registry.Buttons.Remove(this);
        }
    }

    protected override void Update()
    {
        if (!Input.GetPadButtonDown(PadButton.South) || !PerHost.TryGetValue(Host, out Registry? registry))
        {
            return;
        }

        int frame = Time.FrameCount;
        if (registry.PressedFrame == frame)
        {
            return;
        }

        // Decided once per press, by whichever main button looks first.
        registry.PressedFrame = frame;
        registry.Top()?.Press();
    }

    private static bool ScaledAway(Transform? transform)
    {
        for (; transform != null; transform = transform.Parent)
        {
            var scale = transform.LocalScale;
            if (scale.X == 0f || scale.Y == 0f)
            {
                return true;
            }
        }

        return false;
    }

    private sealed class Registry
    {
        public readonly List<MainButton> Buttons = new();

        public int PressedFrame = -1;

        /// <summary>The shown main button of the highest order; of equals, the one shown last.</summary>
        public MainButton? Top()
        {
            MainButton? top = null;
            for (int i = 0; i < Buttons.Count; i++)
            {
                var candidate = Buttons[i];
                if (candidate.IsAlive && candidate.IsShown && (top == null || candidate.order >= top.order))
                {
                    top = candidate;
                }
            }

            return top;
        }
    }
}
