/*
 * Runs the package once with a symbolic link planted in its way, then reads its four files back. A
 * fixed clock makes the day file and batch names known in advance, and a port that refuses
 * connections keeps the batch in the outbox, where it can be read. The link leads to a victim file
 * whose text must come through unchanged. PathOf holds the expected location of every file, for
 * planting as well as for checking.
 */
using System.Globalization;
using System.Text.Json;
using TubeDive.Engine.Storage;
using TubeDive.Engine.Tests.Storage;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Cloud;

/// <summary>
/// A link planted where a cloud file or its temporary file goes, pointing at a file of the
/// player's: the package replaces the link and never writes through it.
/// </summary>
public sealed class PlantedLinkTests : IDisposable
{
    private const string VictimText = "the player's own file, not a cloud file\n";
    /// <summary>
    /// PathOf repeats this date in the name of the day file and uses its ticks for the batch, so
    /// the two must change together.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2031, 3, 4, 12, 0, 0, TimeSpan.Zero);

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    public enum CloudFile
    {
        DayFile,
        UserProperties,
        InstallationId,
        OutboxBatch,
    }

    public enum LinkAt
    {
        TemporaryFile,
        FileItself,
    }

    /// <summary>
    /// Lies under the temporary root rather than among the cloud files, so only a write through the
    /// link could change it.
    /// </summary>
    private string Victim => Path.Combine(_dir.Root, "victim.txt");

    [Theory]
    [InlineData(CloudFile.DayFile, LinkAt.TemporaryFile)]
    [InlineData(CloudFile.UserProperties, LinkAt.TemporaryFile)]
    [InlineData(CloudFile.InstallationId, LinkAt.TemporaryFile)]
    [InlineData(CloudFile.OutboxBatch, LinkAt.TemporaryFile)]
    [InlineData(CloudFile.DayFile, LinkAt.FileItself)]
    [InlineData(CloudFile.UserProperties, LinkAt.FileItself)]
    [InlineData(CloudFile.InstallationId, LinkAt.FileItself)]
    public void A_planted_link_is_replaced_and_what_it_points_at_keeps_its_bytes(CloudFile file, LinkAt at)
    {
        string target = PathOf(file);
        // The temporary name is asked of DurableFile itself, so the link sits exactly where the
        // package will write.
        string planted = at == LinkAt.TemporaryFile ? DurableFile.TempPathFor(target) : target;
        // The package has not run yet, so the folder must be made before a link can be put in it.
        Directory.CreateDirectory(Path.GetDirectoryName(planted)!);
        File.WriteAllText(Victim, VictimText);
        File.CreateSymbolicLink(planted, Victim);

        // The package is disposed before the port, so uploads are refused right up to its shutdown
        // and the batch stays on disk.
        using (var refusing = new RefusingPort())
        using (var cloud = CloudPackage.Create(
            _dir.Path,
            new Dictionary<string, string> { ["analytics_url"] = $"http://127.0.0.1:{refusing.Port}/collect" },
            new ManualClock(Now)))
        {
            // These three calls have to produce all four files whichever one is under attack by
            // the case: the property fills user_properties.json, and the event gives the day file
            // and the batch, both carrying the identifier.
            cloud.Analytics.SetUserProperty("installation_id", "someone");
            cloud.Analytics.SetAnalyticsCollectionEnabled(true);
            cloud.Analytics.LogEvent("LEVEL_UP");
        }

        Assert.Equal(VictimText, File.ReadAllText(Victim));
        // Would also be null for a missing file; the reads below show that the file is there.
        Assert.Null(new FileInfo(target).LinkTarget);
        // Nothing may be left at the temporary path, neither a link, even a dangling one, nor an
        // ordinary file.
        Assert.False(new FileInfo(DurableFile.TempPathFor(target)).LinkTarget is not null || File.Exists(DurableFile.TempPathFor(target)));

        string id = CloudPackage.InstallationId(_dir.Path);
        Assert.Matches("^[A-Za-z0-9_-]{22}$", id);
        // Compares the raw file, because the helper above trims the newline that belongs to the
        // format.
        Assert.Equal(id + "\n", File.ReadAllText(PathOf(CloudFile.InstallationId)));
        var line = JsonDocument.Parse(Assert.Single(File.ReadAllLines(PathOf(CloudFile.DayFile)))).RootElement;
        Assert.Equal("LEVEL_UP", line.GetProperty("name").GetString());
        Assert.Equal(id, line.GetProperty("installation_id").GetString());
        Assert.Equal("{\"installation_id\":\"someone\"}", File.ReadAllText(PathOf(CloudFile.UserProperties)));
        var batch = JsonDocument.Parse(File.ReadAllBytes(PathOf(CloudFile.OutboxBatch))).RootElement;
        // The batch must hold the event exactly as the day file has it, character for character.
        Assert.Equal(line.GetRawText(), Assert.Single(batch.GetProperty("events").EnumerateArray()).GetRawText());
    }

    /// <summary>
    /// Batch names pad the clock's ticks to twenty digits, so they sort by time as plain text.
    /// Ticks for 2031 have 18 digits and get two leading zeros; 000001 is the first batch of the
    /// run.
    /// </summary>
    private string PathOf(CloudFile file) => file switch
    {
        CloudFile.DayFile => Path.Combine(_dir.Path, "analytics", "events-2031-03-04.jsonl"),
        CloudFile.UserProperties => Path.Combine(_dir.Path, "analytics", "user_properties.json"),
        CloudFile.InstallationId => Path.Combine(_dir.Path, "cloud", "installation_id"),
        CloudFile.OutboxBatch => Path.Combine(_dir.Path, "analytics", "outbox", string.Create(CultureInfo.InvariantCulture, $"{Now.UtcTicks:D20}-000001.json")),
        _ => throw new ArgumentOutOfRangeException(nameof(file)),
    };
}
