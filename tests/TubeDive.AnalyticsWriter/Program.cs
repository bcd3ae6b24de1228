// Usage: TubeDive.AnalyticsWriter <data-directory>
// Starts the local cloud package there with analytics on and, until killed, logs events
// (see CrashEvent) in quick batches. Prints "ready" once collection is on.
using TubeDive.AnalyticsWriter;
using TubeDive.Engine.Cloud;
using TubeDive.Engine.Diagnostics;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: TubeDive.AnalyticsWriter <data-directory>");
    return 2;
}

Log.AddSink(new ConsoleLogSink());
using var cloud = new LocalCloudServices(new LocalCloudOptions
{
    DataDirectory = args[0],
    AnalyticsBatchSize = 25,
    AnalyticsBatchDelay = TimeSpan.FromMilliseconds(2),
});
cloud.Analytics.SetAnalyticsCollectionEnabled(true);
Console.Out.WriteLine("ready");
Console.Out.Flush();

for (int counter = 1; ; counter++)
{
    cloud.Analytics.LogEvent(CrashEvent.Name, CrashEvent.Make(counter));
    Thread.Sleep(1);
}
