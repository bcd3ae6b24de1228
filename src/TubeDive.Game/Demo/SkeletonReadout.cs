using System.Globalization;
using TubeDive.Engine.Animation;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;

namespace TubeDive.Game.Demo;

/// <summary>
/// One line per diver under the caption: "bamboo diver: swim 0.42 s, played 3", then what is
/// queued or that it is paused; the chosen divers' names in gold. Every text is made once when
/// the scene wakes (times in hundredths of a second up to the longest clip, play counts up to
/// <see cref="CountTable"/>), so the lines change every frame without allocating.
/// </summary>
public sealed class SkeletonReadout : Component
{
    /// <summary>Play counts up to this one (not included) come from the table.</summary>
    public const int CountTable = 1000;

    public static readonly Color Chosen = Color.FromHex("#FFD84D");

    public static readonly Color NotChosen = Color.FromHex("#E8F1FF");

    /// <summary>The divers, as in <see cref="SkeletonControls.skeletons"/>; set by the scene builder.</summary>
    public SkeletalAnimation2D[] skeletons = [];

    /// <summary>"bamboo diver", "plastic diver"; set by the scene builder.</summary>
    public string[] labels = [];

    /// <summary>Per diver: the name and clip, the time, the play count, the queue. Set by the scene builder.</summary>
    public Text[] names = [];

    public Text[] times = [];

    public Text[] plays = [];

    public Text[] queues = [];

    /// <summary>The caption's line of figures: which divers the keys act on. Set by the scene builder.</summary>
    public Text? selection;

    public SkeletonControls? controls;

    private Dictionary<AnimationClip, string>[] _clipLines = [];
    private readonly Dictionary<AnimationClip, string> _then = new();
    private readonly Dictionary<AnimationClip, string> _thenMore = new();
    private string[] _times = [];
    private readonly string[] _counts = new string[CountTable];
    private int[] _lastCount = [];
    private string[] _lastCountText = [];
    private string[] _idleLines = [];

    private static readonly string[] SelectionLines = ["keys act on: bamboo diver", "keys act on: both divers", "keys act on: plastic diver"];

    protected override void Awake()
    {
        float longest = 0f;
        int divers = skeletons.Length;
        _idleLines = new string[divers];
        _clipLines = new Dictionary<AnimationClip, string>[divers];
        _lastCount = new int[divers];
        _lastCountText = new string[divers];
        for (int d = 0; d < divers; d++)
        {
            _clipLines[d] = new Dictionary<AnimationClip, string>();
            _lastCount[d] = -1;
            _lastCountText[d] = string.Empty;
            _idleLines[d] = labels[d] + ": nothing playing";
            var set = skeletons[d].Animations;
            if (set == null)
            {
                continue;
            }

            foreach (var clip in set.Animations)
            {
                string name = clip.Name.ToLowerInvariant();
                _clipLines[d][clip] = labels[d] + ": " + name;
                _then[clip] = "then " + name;
                _thenMore[clip] = "then " + name + " and more";
                longest = Math.Max(longest, clip.Length);
            }
        }

        _times = new string[(int)MathF.Ceiling(longest * 100f) + 1];
        for (int i = 0; i < _times.Length; i++)
        {
            _times[i] = (i / 100f).ToString("0.00", CultureInfo.InvariantCulture) + " s,";
        }

        for (int i = 0; i < _counts.Length; i++)
        {
            _counts[i] = "played " + i.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void LateUpdate()
    {
        for (int d = 0; d < skeletons.Length && d < names.Length; d++)
        {
            Show(d);
        }

        if (selection != null && controls != null)
        {
            selection.Value = SelectionLines[(int)controls.Selection];
        }
    }

    private void Show(int d)
    {
        var track = skeletons[d].State.GetCurrent(0);
        names[d].Color = controls != null && controls.Acts(d) ? Chosen : NotChosen;
        if (track == null)
        {
            names[d].Value = _idleLines[d];
            times[d].Value = string.Empty;
            plays[d].Value = string.Empty;
            queues[d].Value = string.Empty;
            return;
        }

        names[d].Value = _clipLines[d].TryGetValue(track.Animation, out var line) ? line : labels[d] + ": " + track.Name;
        times[d].Value = TimeText(track.AnimationTime);
        plays[d].Value = CountText(d, track.CompletedPlays);
        if (skeletons[d].TimeScale == 0f)
        {
            queues[d].Value = "paused";
        }
        else if (track.Next is { } next)
        {
            var table = next.Next == null ? _then : _thenMore;
            queues[d].Value = table.TryGetValue(next.Animation, out var then) ? then : "then " + next.Name;
        }
        else
        {
            queues[d].Value = string.Empty;
        }
    }

    private string TimeText(float seconds)
    {
        int hundredths = (int)(seconds * 100f);
        if (hundredths >= 0 && hundredths < _times.Length)
        {
            return _times[hundredths];
        }

        return seconds.ToString("0.00", CultureInfo.InvariantCulture) + " s,";
    }

    /// <summary>Past the table a count is formatted once each time it changes.</summary>
    private string CountText(int d, int count)
    {
        if (count >= 0 && count < _counts.Length)
        {
            return _counts[count];
        }

        if (count != _lastCount[d])
        {
            _lastCount[d] = count;
            _lastCountText[d] = "played " + count.ToString(CultureInfo.InvariantCulture);
        }

        return _lastCountText[d];
    }
}
