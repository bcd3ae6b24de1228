using System.Globalization;
using System.Text;
using TubeDive.Engine.Cloud;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Game.Services;

/// <summary>The one funnel through which every analytics event leaves the game.</summary>
public static class TrackingHelper
{
    private static ICloudAnalytics? analytics;

    /// <summary>
    /// The analytics of the running game's cloud package; the cloud-services initializer sets
    /// it when it wakes and clears it when it goes.
    /// </summary>
    public static ICloudAnalytics? Analytics
    {
        get => Volatile.Read(ref analytics);
        set => Volatile.Write(ref analytics, value);
    }

    /// <summary>Sends <paramref name="name"/> with the parameters in the order given; the package applies its own limits.</summary>
    public static void TrackingEvent(TrackingName name, TrackingParam[] param)
    {
        param ??= Array.Empty<TrackingParam>();
        var parameters = new AnalyticsParameter[param.Length];
        var info = new StringBuilder();
        for (int i = 0; i < param.Length; i++)
        {
            var p = param[i];
            string key = p.key.ToString();
            string value = p.value ?? string.Empty;
            parameters[i] = new AnalyticsParameter(key, value);
            info.AppendFormat(CultureInfo.InvariantCulture, "\nName: {0}, Value: {1}", key, value);
        }

        Log.Info($"Tracking event {name}{info}");

        var target = Analytics;
        if (target == null)
        {
            Log.Warning($"Analytics event {name} not sent: the cloud services are not running");
            return;
        }

        target.LogEvent(name.ToString(), parameters);
    }

    /// <summary>Clears <see cref="Analytics"/> if it is still <paramref name="owner"/>.</summary>
    internal static void Release(ICloudAnalytics owner) => Interlocked.CompareExchange(ref analytics, null, owner);
}
