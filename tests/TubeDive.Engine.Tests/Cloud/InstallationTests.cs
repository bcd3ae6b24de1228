/*
 * Covers the installation identifier kept in the cloud folder: made on first request, shared by
 * callers who ask at the same time, read back by a later package, and replaced when the file holds
 * something else. The value returned is compared with the one on disk, so an identifier handed out
 * but not saved fails the test. A well-formed one has exactly 22 characters from letters, digits,
 * "_" and "-".
 */
using TubeDive.Engine.Cloud;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Tests.Storage;

namespace TubeDive.Engine.Tests.Cloud;

public sealed class InstallationTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task The_identifier_is_made_once_even_when_asked_for_at_once_from_many_threads_and_kept()
    {
        string[] ids;
        using (var cloud = CloudPackage.Create(_dir.Path))
        {
            // Sixteen pool tasks ask before any identifier exists; if two of them each made one,
            // Distinct would leave more than one value.
            ids = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(cloud.Installations.GetIdAsync)));
        }

        string id = Assert.Single(ids.Distinct());
        Assert.Matches("^[A-Za-z0-9_-]{22}$", id);
        Assert.Equal(id, CloudPackage.InstallationId(_dir.Path));

        using var again = CloudPackage.Create(_dir.Path);
        // This package shares no memory with the first, so an equal value can only come from the
        // file.
        Assert.Equal(id, await again.Installations.GetIdAsync());
    }

    /// <summary>
    /// The cases are an empty file, a text of 5 characters, and one of 27 characters that also
    /// holds spaces.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("has spaces in it and is 22+")]
    public async Task A_damaged_identifier_file_is_replaced_by_a_new_identifier_with_a_warning(string damaged)
    {
        Directory.CreateDirectory(_dir.File("cloud"));
        File.WriteAllText(Path.Combine(_dir.Path, "cloud", "installation_id"), damaged);
        using var log = Log.Capture();
        using var cloud = CloudPackage.Create(_dir.Path);

        string id = await cloud.Installations.GetIdAsync();

        Assert.Matches("^[A-Za-z0-9_-]{22}$", id);
        Assert.Equal(id, CloudPackage.InstallationId(_dir.Path));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void An_identifier_file_linked_to_an_endless_device_is_replaced_after_reading_no_more_than_an_identifier_takes()
    {
        string path = Path.Combine(_dir.Path, "cloud", "installation_id");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.CreateSymbolicLink(path, "/dev/zero");
        using var log = Log.Capture();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Called directly and synchronously, so the reading happens on the thread whose
        // allocations are counted.
        string id = new LocalInstallations(Path.GetDirectoryName(path)!).GetOrCreate();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Matches("^[A-Za-z0-9_-]{22}$", id);
        Assert.True(allocated < 1024 * 1024, $"{allocated} bytes allocated to read an identifier");
        // No link target means the link itself was replaced by an ordinary file, rather than
        // written through to the device.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(id, CloudPackage.InstallationId(_dir.Path));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("damaged", StringComparison.Ordinal));
    }
}
