using TubeDive.Desktop.Tests.Support;

namespace TubeDive.Desktop.Tests.Pictures;

/// <summary>
/// The renderer against stored pictures: each demo scene and three moments of the game, shot in
/// a real window at a fixed frame and compared with References/NAME.png within
/// <see cref="PictureTolerance.Default"/>. A failure writes NAME.png (what was rendered) and
/// NAME.diff.png beside the test output and names both. After an intended change,
/// tools/refresh-pictures.sh [NAME ...] renders the references anew.
/// </summary>
public sealed class PictureTests
{
    /// <summary>Set by tools/refresh-pictures.sh: the folder to write the rendered pictures to as references.</summary>
    public const string RefreshVariable = "TUBEDIVE_REFRESH_PICTURES";

    public static IEnumerable<object[]> Shots => PictureShots.Selected();

    public static string ReferenceFolder => Path.Combine(AppContext.BaseDirectory, "Pictures", "References");

    [Theory]
    [MemberData(nameof(Shots))]
    public void The_picture_matches_its_reference(string name)
    {
        PictureShot shot = PictureShots.Find(name)
            ?? throw new Xunit.Sdk.XunitException($"No picture shot is named '{name}'; there are {string.Join(", ", PictureShots.All)}.");
        var batch = new List<PictureShot>();
        foreach (object[] row in PictureShots.Selected())
        {
            if (PictureShots.Find((string)row[0]) is { } other)
            {
                batch.Add(other);
            }
        }

        var (png, run) = PictureRenders.Get(shot, batch);
        Assert.True(run.ExitCode == 0 && File.Exists(png), $"{shot.What}: no picture at {png}\n{run}");

        string? refreshInto = Environment.GetEnvironmentVariable(RefreshVariable);
        if (!string.IsNullOrEmpty(refreshInto))
        {
            Directory.CreateDirectory(refreshInto);
            File.Copy(png, Path.Combine(refreshInto, name + ".png"), overwrite: true);
            return;
        }

        string reference = Path.Combine(ReferenceFolder, name + ".png");
        Assert.True(File.Exists(reference), $"{shot.What}: there is no reference {name}.png yet; look at {png} and make it the reference with tools/refresh-pictures.sh {name}");

        PictureComparison comparison = PictureComparison.Compare(PngImage.Load(reference), PngImage.Load(png), PictureTolerance.Default);
        if (!comparison.Passes)
        {
            string diff = Path.Combine(PictureRenders.OutputFolder, name + ".diff.png");
            if (comparison.SizeProblem == null)
            {
                comparison.WriteDiff(diff);
            }

            Assert.Fail($"{shot.What} ({name}): {comparison.Describe()}.\nrendered: {png}\ndiff: {(comparison.SizeProblem == null ? diff : "none (the sizes differ)")}\n"
                + $"reference: {reference}\nIf the change is intended, refresh it with tools/refresh-pictures.sh {name}");
        }
    }
}
