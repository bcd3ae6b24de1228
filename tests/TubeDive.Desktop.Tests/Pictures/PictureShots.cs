namespace TubeDive.Desktop.Tests.Pictures;

/// <summary>
/// The pictures the renderer is checked against. A new scene is one line here; then
/// <c>tools/refresh-pictures.sh NAME</c> makes its reference. Every shot passes --seed so a scene
/// that throws dice draws the same ones each run.
/// </summary>
public static class PictureShots
{
    /// <summary>The picture test's variable: names (spaces or commas between) to render alone.</summary>
    public const string OnlyVariable = "TUBEDIVE_PICTURES";

    public static readonly IReadOnlyList<PictureShot> All = new[]
    {
        Demo("fireworks", "Rockets bursting over the night field, 150 frames in", 150),
        Demo("rotation", "Every primitive mesh turning about each axis, 90 frames in", 90),
        Demo("lights", "The primitives under the orbiting sun and two coloured lamps, 120 frames in", 120),
        Demo("skeleton", "Both divers swimming with their bones shown, 120 frames in", 120),
        Game("main", "The main screen, before Play", "--screenshot-at", "main+90"),
        Game("run", "The bot's run on the first level", "--autoplay", "--screenshot-at", "run+200"),
        Game("dive", "The dive, 200 frames after it begins", "--debug", "--start-scene", "EOL2", "--autoplay", "--screenshot-at", "dive+200"),
    };

    /// <summary>The shots to render: those named in <see cref="OnlyVariable"/>, or all.</summary>
    public static IEnumerable<object[]> Selected()
    {
        string? only = Environment.GetEnvironmentVariable(OnlyVariable);
        if (string.IsNullOrWhiteSpace(only))
        {
            foreach (PictureShot shot in All)
            {
                yield return new object[] { shot.Name };
            }

            yield break;
        }

        foreach (string name in only.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            yield return new object[] { name };
        }
    }

    public static PictureShot? Find(string name)
    {
        foreach (PictureShot shot in All)
        {
            if (shot.Name == name)
            {
                return shot;
            }
        }

        return null;
    }

    private static PictureShot Demo(string name, string what, int frames) =>
        new(name, what, new[] { "--demo", name, "--seed", "3", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) });

    private static PictureShot Game(string name, string what, params string[] arguments) =>
        new(name, what, new[] { "--seed", "3" }.Concat(arguments).ToArray());
}
