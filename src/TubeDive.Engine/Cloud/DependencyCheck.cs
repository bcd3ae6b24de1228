using System.Text.Json;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Cloud;

/// <summary>
/// What the package needs to run: a data directory it can write (a probe file is written,
/// flushed and removed) and, when there is a settings.json, one that reads as a JSON object.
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
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.WriteByte(1);
                stream.Flush(flushToDisk: true);
            }

            File.Delete(probe);
        }
        catch (Exception ex) when (CloudFiles.IsFileSystemFailure(ex))
        {
            CloudFiles.TryDelete(probe);
            problem = $"the data directory cannot be written ({ex.Message})";
            return DependencyStatus.DataDirectoryNotWritable;
        }

        string settings = Path.Combine(options.DataDirectory, GameSettings.FileName);
        try
        {
            if (File.Exists(settings))
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(settings));
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    problem = $"{settings} is not a JSON object";
                    return DependencyStatus.SettingsUnreadable;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException || CloudFiles.IsFileSystemFailure(ex))
        {
            problem = $"{settings} cannot be read ({ex.Message})";
            return DependencyStatus.SettingsUnreadable;
        }

        problem = string.Empty;
        return DependencyStatus.Available;
    }
}
