/*
 * Checks the dependency status the cloud package reports for different states of its settings file
 * and data directory. The table test sets up one state on disk, loads the settings, builds the
 * package and compares the status and the number of warnings. The other test calls the check
 * directly and measures what it allocates. The state must be in place before the settings are
 * loaded, since nothing reads the file afresh for the test later.
 */
using TubeDive.Engine.Cloud;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;
using TubeDive.Engine.Tests.Storage;

namespace TubeDive.Engine.Tests.Cloud;

public sealed class DependencyCheckTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Names the states that the switch in the test builds. Fresh has no case there, because it
    /// means an untouched directory.
    /// </summary>
    public enum Setup
    {
        Fresh,
        GoodSettingsFile,
        ForcedBySetting,
        DamagedSettingsFile,
        SettingsFileNotAnObject,
        SettingsFileLinkedToADevice,
        SettingsFileIsAFolder,
        DataDirectoryIsAFile,
    }

    [Theory]
    [InlineData(Setup.Fresh, DependencyStatus.Available)]
    [InlineData(Setup.GoodSettingsFile, DependencyStatus.Available)]
    [InlineData(Setup.ForcedBySetting, DependencyStatus.ForcedFailure)]
    [InlineData(Setup.DamagedSettingsFile, DependencyStatus.SettingsUnreadable)]
    [InlineData(Setup.SettingsFileNotAnObject, DependencyStatus.SettingsUnreadable)]
    [InlineData(Setup.SettingsFileLinkedToADevice, DependencyStatus.SettingsUnreadable)]
    [InlineData(Setup.SettingsFileIsAFolder, DependencyStatus.SettingsUnreadable)]
    [InlineData(Setup.DataDirectoryIsAFile, DependencyStatus.DataDirectoryNotWritable)]
    public async Task The_check_reports_whether_the_package_can_run(Setup setup, DependencyStatus expected)
    {
        // Replaced in one case by the path of a plain file, so the code below uses this variable
        // and not the temporary directory itself.
        string data = _dir.Path;
        var settings = new Dictionary<string, string>();
        switch (setup)
        {
            case Setup.GoodSettingsFile:
                File.WriteAllText(_dir.File("settings.json"), "{\"feedback_url\":\"https://feedback.test\"}");
                break;
            case Setup.ForcedBySetting:
                settings["cloud_force_dependency_failure"] = "true";
                break;
            case Setup.DamagedSettingsFile:
                // Cut off after the colon, so it does not parse as JSON at all.
                File.WriteAllText(_dir.File("settings.json"), "{\"feedback_url\":");
                break;
            case Setup.SettingsFileNotAnObject:
                // Parses as JSON, but the root is an array where the settings need an object.
                File.WriteAllText(_dir.File("settings.json"), "[]");
                break;
            case Setup.SettingsFileLinkedToADevice:
                // The device yields bytes without end, so a reader that went on to the end of the
                // file would not return.
                File.CreateSymbolicLink(_dir.File("settings.json"), "/dev/zero");
                break;
            case Setup.SettingsFileIsAFolder:
                Directory.CreateDirectory(_dir.File("settings.json"));
                break;
            case Setup.DataDirectoryIsAFile:
                // A file stands where the data directory should be, so no folder can be created
                // beneath it.
                data = Path.Combine(_dir.Root, "plain-file");
                File.WriteAllText(data, "not a folder");
                break;
        }

        // The game reads its settings once at start (a damaged file is then kept aside); the
        // check goes by what that read found.
        var loaded = setup == Setup.ForcedBySetting ? GameSettings.FromValues(settings) : GameSettings.Load(data, _ => null);
        // Starts after the settings are loaded, so the count below covers the package and its
        // check, not the load.
        using var log = Log.Capture();
        using var cloud = new LocalCloudServices(new LocalCloudOptions { DataDirectory = data, Settings = loaded });

        Assert.Equal(expected, await cloud.CheckAndFixDependenciesAsync());
        // An available package stays silent, and a failure of any kind gives exactly one warning.
        Assert.Equal(expected == DependencyStatus.Available ? 0 : 1, log.Messages(LogLevel.Warning).Count());
        // Some states leave no cloud folder, and listing a missing one would throw. Where it
        // exists, the check must have removed its probe files.
        if (Directory.Exists(Path.Combine(data, "cloud")))
        {
            Assert.Empty(Directory.GetFiles(Path.Combine(data, "cloud"), ".probe-*"));
        }
    }

    [Fact]
    public void A_settings_file_linked_to_an_endless_device_is_refused_after_reading_no_more_than_a_settings_file_holds()
    {
        File.CreateSymbolicLink(_dir.File("settings.json"), "/dev/zero");
        using var log = Log.Capture();

        // The start-up read of the settings is what the check goes by.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The allocation counter covers the current thread only, so the load and the check both
        // run synchronously between its two readings. Going through the package's asynchronous
        // method could move work to a thread that is not measured.
        var options = new LocalCloudOptions { DataDirectory = _dir.Path, Settings = GameSettings.Load(_dir.Path, _ => null) };
        DependencyStatus status = DependencyCheck.Run(options, Path.Combine(_dir.Path, "cloud"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(DependencyStatus.SettingsUnreadable, status);
        // The ceiling is 8 MiB, or 8,388,608 bytes; reading on from the endless device would pass
        // it.
        Assert.True(allocated < 8L * 1024 * 1024, $"{allocated} bytes allocated to check a settings file");
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("settings.json", StringComparison.Ordinal) && m.Contains("Cloud services are not available", StringComparison.Ordinal));
    }
}
