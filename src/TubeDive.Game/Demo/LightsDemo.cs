using TubeDive.Engine.Input;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;

namespace TubeDive.Game.Demo;

/// <summary>
/// The lights demo's keys: A steps through a few ambient levels, F turns the fog on and off,
/// 1–4 switch each lamp; the caption says what is on.
/// </summary>
public sealed class LightsDemo : Component
{
    /// <summary>The ambient levels A steps through (grey, from near dark to bright).</summary>
    public static readonly float[] AmbientLevels = [0.05f, 0.2f, 0.35f, 0.55f];

    /// <summary>Fog from this depth in front of the camera…</summary>
    public const float FogStart = 8f;

    /// <summary>…to this one, where it hides everything.</summary>
    public const float FogEnd = 22f;

    private static readonly Key[] LampKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];

    /// <summary>Set by the scene builder: the line the state is written on.</summary>
    public Text? state;

    /// <summary>Set by the scene builder: the lamps 1–4 switch (their objects).</summary>
    public Light[] lamps = [];

    private int _ambient = 1;

    /// <summary>Which of <see cref="AmbientLevels"/> is in use.</summary>
    public int AmbientLevel => _ambient;

    protected override void Awake()
    {
        RenderSettings settings = Host.Rendering.Settings;
        settings.FogEnabled = false;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
        settings.FogColor = LightsSceneBuilder.Background;
        ApplyAmbient();
        ShowState();
    }

    protected override void Update()
    {
        bool changed = false;
        RenderSettings settings = Host.Rendering.Settings;
        if (Input.GetKeyDown(Key.A))
        {
            _ambient = (_ambient + 1) % AmbientLevels.Length;
            ApplyAmbient();
            changed = true;
        }

        if (Input.GetKeyDown(Key.F))
        {
            settings.FogEnabled = !settings.FogEnabled;
            changed = true;
        }

        for (int i = 0; i < lamps.Length && i < LampKeys.Length; i++)
        {
            if (Input.GetKeyDown(LampKeys[i]))
            {
                GameObject lamp = lamps[i].GameObject;
                lamp.SetActive(!lamp.ActiveSelf);
                changed = true;
            }
        }

        // The caption's text is made again only when something changed, not every frame.
        if (changed)
        {
            ShowState();
        }
    }

    private void ApplyAmbient()
    {
        float level = AmbientLevels[_ambient];
        Host.Rendering.Settings.AmbientColor = new Color(level, level, level * 1.08f);
    }

    private void ShowState()
    {
        if (state == null)
        {
            return;
        }

        var line = new System.Text.StringBuilder();
        line.Append("ambient ").Append((int)MathF.Round(AmbientLevels[_ambient] * 100f)).Append("%   fog ");
        line.Append(Host.Rendering.Settings.FogEnabled ? "on" : "off").Append("   lamps");
        for (int i = 0; i < lamps.Length; i++)
        {
            line.Append(' ').Append(i + 1).Append(lamps[i].GameObject.ActiveSelf ? " on" : " off");
        }

        state.Value = line.ToString();
    }
}
