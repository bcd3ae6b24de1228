using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Cloud;

/// <summary>
/// What the package needs to run: a data directory it can write (a probe file is written,
/// flushed and removed) and, when there is a settings.json, one that read as a JSON object
/// when the settings were loaded.
/// The setting <c>cloud_force_dependency_failure</c> (true or 1) makes the check fail, so the
/// game can be tried without its services.
/// </summary>
internal static class DependencyCheck
{
    public const string ForceFailureSetting = "cloud_force_dependency_failure";

    public static DependencyStatus Run(LocalCloudOptions options, string cloudDirectory)
    {
        DependencyStatus status = Check(options, cloudDirectory, out string problem);
        if (status != DependencyStatus.Available)
        {
            Log.Warning($"Cloud services are not available ({status}): {problem}");
        }

        return status;
    }

    private static DependencyStatus Check(LocalCloudOptions options, string cloudDirectory, out string problem)
    {
        string forced = options.Settings.GetString(ForceFailureSetting, string.Empty).Trim();
        if (forced == "1" || forced.Equals("true", StringComparison.OrdinalIgnoreCase))
        {
            problem = $"the setting {ForceFailureSetting} asks the check to fail";
            return DependencyStatus.ForcedFailure;
        }

        string probe = Path.Combine(cloudDirectory, $".probe-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(cloudDirectory);
            DurableFile.WriteNew(probe, [1]);
            File.Delete(probe);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            DurableFile.TryDelete(probe);
            problem = $"the data directory cannot be written ({ex.Message})";
            return DependencyStatus.DataDirectoryNotWritable;
        }

        // The settings were read once at start, within their size cap; a damaged file was kept aside then.
        if (options.Settings.FileProblem is string settingsProblem)
        {
            problem = settingsProblem;
            return DependencyStatus.SettingsUnreadable;
        }

        problem = string.Empty;
        return DependencyStatus.Available;
    }
}
