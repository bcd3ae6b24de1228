using System.Runtime.CompilerServices;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Input;
using TubeDive.Engine.Storage;

namespace TubeDive.Game.Player;

/// <summary>
/// Which keys steer and pause: the arrows (and A/D) and Esc unless <c>settings.json</c> says
/// otherwise ("key_steer_left", "key_steer_right", "key_pause": key names, several separated by
/// commas). One set per game, shared by everything that reads keys, so a key rebound in the
/// settings panel acts at once everywhere. A key belongs to one action only.
/// </summary>
public sealed class KeyBindings
{
    public const string SteerLeftSetting = "key_steer_left";
    public const string SteerRightSetting = "key_steer_right";
    public const string PauseSetting = "key_pause";

    public static readonly Key[] DefaultSteerLeft = [Key.Left, Key.A];
    public static readonly Key[] DefaultSteerRight = [Key.Right, Key.D];
    public static readonly Key[] DefaultPause = [Key.Escape];

    private static readonly ConditionalWeakTable<GameSettings, KeyBindings> PerGame = new();

    // Keys the game or the window keeps for itself: they cannot steer or pause.
    private static readonly Key[] Reserved = [Key.None, Key.F3, Key.F11, Key.Enter, Key.Tab, Key.LeftAlt, Key.RightAlt];

    public Key[] SteerLeft { get; private set; } = DefaultSteerLeft;

    public Key[] SteerRight { get; private set; } = DefaultSteerRight;

    public Key[] Pause { get; private set; } = DefaultPause;

    /// <summary>The game's bindings, read from <paramref name="settings"/> the first time they are asked for.</summary>
    public static KeyBindings For(GameSettings settings) => PerGame.GetValue(settings, Read);

    /// <summary>Bindings from settings; a value that names no usable key is reported and its default kept.</summary>
    public static KeyBindings Read(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var bindings = new KeyBindings();
        bindings.SteerLeft = Parse(settings, SteerLeftSetting, DefaultSteerLeft);
        bindings.SteerRight = Parse(settings, SteerRightSetting, DefaultSteerRight);
        bindings.Pause = Parse(settings, PauseSetting, DefaultPause);
        if (bindings.Overlap())
        {
            Log.Warning($"Settings {SteerLeftSetting}, {SteerRightSetting} and {PauseSetting} share a key; the default keys are used.");
            return new KeyBindings();
        }

        return bindings;
    }

    public static bool IsHeld(InputState input, Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (input.GetKey(keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    public static bool WasPressed(InputState input, Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (input.GetKeyDown(keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether <paramref name="key"/> may be bound at all.</summary>
    public static bool CanBind(Key key) => Array.IndexOf(Reserved, key) < 0;

    /// <summary>The setting's text for <paramref name="keys"/>, as <see cref="Read"/> reads it back.</summary>
    public static string Text(Key[] keys) => string.Join(",", keys);

    /// <summary>
    /// Binds <paramref name="key"/> alone to the action whose setting is <paramref name="setting"/>;
    /// the key leaves any other action (which keeps its other keys, or its default when it had no
    /// other). False for a key that cannot be bound or an unknown action.
    /// </summary>
    public bool Rebind(string setting, Key key)
    {
        if (!CanBind(key))
        {
            return false;
        }

        switch (setting)
        {
            case SteerLeftSetting:
                SteerLeft = [key];
                SteerRight = Without(SteerRight, key, DefaultSteerRight);
                Pause = Without(Pause, key, DefaultPause);
                return true;
            case SteerRightSetting:
                SteerRight = [key];
                SteerLeft = Without(SteerLeft, key, DefaultSteerLeft);
                Pause = Without(Pause, key, DefaultPause);
                return true;
            case PauseSetting:
                Pause = [key];
                SteerLeft = Without(SteerLeft, key, DefaultSteerLeft);
                SteerRight = Without(SteerRight, key, DefaultSteerRight);
                return true;
            default:
                return false;
        }
    }

    private static Key[] Without(Key[] keys, Key key, Key[] fallback)
    {
        if (Array.IndexOf(keys, key) < 0)
        {
            return keys;
        }

        Key[] rest = Array.FindAll(keys, k => k != key);
        if (rest.Length > 0)
        {
            return rest;
        }

        // Left with nothing, the action takes back its defaults that are still free.
        return Array.FindAll(fallback, k => k != key);
    }

    private bool Overlap()
    {
        foreach (Key key in SteerLeft)
        {
            if (Array.IndexOf(SteerRight, key) >= 0 || Array.IndexOf(Pause, key) >= 0)
            {
                return true;
            }
        }

        foreach (Key key in SteerRight)
        {
            if (Array.IndexOf(Pause, key) >= 0)
            {
                return true;
            }
        }

        return false;
    }

    private static Key[] Parse(GameSettings settings, string name, Key[] fallback)
    {
        string? text = settings[name];
        if (text == null)
        {
            return fallback;
        }

        var keys = new List<Key>();
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Enum.TryParse(part, ignoreCase: true, out Key key) || !Enum.IsDefined(key) || int.TryParse(part, out _) || !CanBind(key))
            {
                Log.Warning($"Setting {name} = '{text}' names '{part}', which is not a key the game can bind; using {Text(fallback)}.");
                return fallback;
            }

            if (!keys.Contains(key))
            {
                keys.Add(key);
            }
        }

        if (keys.Count == 0)
        {
            Log.Warning($"Setting {name} = '{text}' names no key; using {Text(fallback)}.");
            return fallback;
        }

        return keys.ToArray();
    }
}
