using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.UI;

/// <summary>
/// Settings for a whole branch of the UI: an alpha that multiplies the colour of everything
/// below it, whether buttons and fields below it can be used, and whether its elements take
/// the pointer at all. Nested groups combine (alphas multiply; any "off" wins).
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group on <paramref name="gameObject"/> and above it lets its controls be used.</summary>
    internal static bool AllowsInteraction(GameObject gameObject)
    {
        for (Transform? t = gameObject.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup group && group.IsActiveAndEnabled && !group.Interactable)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
