using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Stack;

/// <summary>
/// The short tint the stack's tubes take when a hit lands: every renderer of the drawn segments
/// turns toward the flash colour at once and eases back to its own colour, which it gets back
/// exactly at the end. A flash started while one runs first gives the tubes their own colours
/// back, so the colours noted are never tinted ones. The lists are kept and reused.
/// </summary>
internal sealed class StackFlash
{
    private readonly List<Material> _materials = new();
    private readonly List<Color> _own = new();
    private double _startedAt;
    private float _duration;
    private Color _tint;

    public bool IsRunning { get; private set; }

    /// <summary>Tints the first <paramref name="shown"/> segments of <paramref name="segments"/>.</summary>
    public void Start(List<GameObject> segments, int shown, Color tint, float duration, double now)
    {
        Finish();
        for (int i = 0; i < shown && i < segments.Count; i++)
        {
            Note(segments[i].Transform);
        }

        if (_materials.Count == 0 || !(duration > 0f))
        {
            Finish();
            return;
        }

        IsRunning = true;
        _startedAt = now;
        _duration = duration;
        _tint = tint;
        Apply(1f);
    }

    public void Step(double now)
    {
        if (!IsRunning)
        {
            return;
        }

        float t = (float)((now - _startedAt) / _duration);
        if (t >= 1f)
        {
            Finish();
            return;
        }

        // Full tint for the first third, then an ease back.
        float k = t < 0.33f ? 1f : 1f - ((t - 0.33f) / 0.67f);
        Apply(k * k);
    }

    /// <summary>Gives every tinted renderer its own colour back and forgets them.</summary>
    public void Finish()
    {
        for (int i = 0; i < _materials.Count; i++)
        {
            _materials[i].Color = _own[i];
        }

        _materials.Clear();
        _own.Clear();
        IsRunning = false;
    }

    private void Note(Transform segment)
    {
        for (int c = 0; c < segment.ChildCount; c++)
        {
            var renderer = segment.GetChild(c).GameObject.GetComponent<MeshRenderer>();
            if (renderer != null)
            {
                var material = renderer.Material;
                _materials.Add(material);
                _own.Add(material.Color);
            }
        }
    }

    private void Apply(float k)
    {
        for (int i = 0; i < _materials.Count; i++)
        {
            var own = _own[i];
            _materials[i].Color = new Color(
                own.R + ((_tint.R - own.R) * k),
                own.G + ((_tint.G - own.G) * k),
                own.B + ((_tint.B - own.B) * k),
                own.A);
        }
    }
}
