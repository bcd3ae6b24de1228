/*
 * Works out the version text once, when the class is first used, preferring the informational
 * version over the assembly's number.
 */
using System.Reflection;

namespace TubeDive.Game.Services;

/// <summary>The game's version text, as the build stamps it (without the source revision).</summary>
internal static class ApplicationVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(ApplicationVersion).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            // "1.4.0+abc" gives index 5 and so "1.4.0"; without a plus the index is -1 and the
            // text stays whole.
            int plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }

        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
