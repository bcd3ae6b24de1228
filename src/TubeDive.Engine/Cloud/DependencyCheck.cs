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

    // The settings file's own size cap: a larger one is not the player's settings.
    private const int MaxSettingsBytes = 1024 * 1024;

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

        string settings = Path.Combine(options.DataDirectory, GameSettings.FileName);
        try
        {
            switch (DurableFile.TryRead(settings, MaxSettingsBytes, out byte[] bytes))
            {
                case ReadOutcome.Read:
                    using (var doc = JsonDocument.Parse(bytes))
                    {
                        if (doc.RootElement.ValueKind != JsonValueKind.Object)
                        {
                            problem = $"{settings} is not a JSON object";
                            return DependencyStatus.SettingsUnreadable;
                        }
                    }

                    break;
                case ReadOutcome.TooLarge:
                    problem = $"{settings} is larger than {MaxSettingsBytes} bytes";
                    return DependencyStatus.SettingsUnreadable;
                case ReadOutcome.NotAFile:
                    problem = $"{settings} is a folder";
                    return DependencyStatus.SettingsUnreadable;
            }
        }
        catch (JsonException ex)
        {
            // Where the text breaks off, not the text itself: the file is the player's.
            problem = ex.LineNumber is long line && ex.BytePositionInLine is long column
                ? $"{settings} is not valid JSON (line {line + 1}, byte {column + 1})"
                : $"{settings} is not valid JSON";
            return DependencyStatus.SettingsUnreadable;
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            problem = $"{settings} cannot be read ({ex.Message})";
            return DependencyStatus.SettingsUnreadable;
        }

        problem = string.Empty;
        return DependencyStatus.Available;
    }
}
