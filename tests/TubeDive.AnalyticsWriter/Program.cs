// Usage: TubeDive.AnalyticsWriter <data-directory>
// Starts the local cloud package there with analytics on and, until killed, logs events
// (see CrashEvent) in quick batches and keeps the last event's counter as a user property.
// Beside it, another thread makes installation identifiers over and over in the folder
// CrashEvent.FreshIdFolder, removing each before the next, so a kill often lands while one
// is being written. Prints "ready" once collection is on.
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

string freshIds = Path.Combine(args[0], CrashEvent.FreshIdFolder);
var idMaker = new Thread(() =>
{
    string idFile = Path.Combine(freshIds, "cloud", "installation_id");
    Directory.CreateDirectory(Path.GetDirectoryName(idFile)!);
    while (true)
    {
        File.Delete(idFile);
        using var fresh = new LocalCloudServices(new LocalCloudOptions { DataDirectory = freshIds });
        fresh.Installations.GetIdAsync().GetAwaiter().GetResult();
    }
})
{ IsBackground = true };
idMaker.Start();

Console.Out.WriteLine("ready");
Console.Out.Flush();

for (int counter = 1; ; counter++)
{
    cloud.Analytics.LogEvent(CrashEvent.Name, CrashEvent.Make(counter));
    if (counter % 5 == 0)
    {
        cloud.Analytics.SetUserProperty(CrashEvent.UserProperty, counter.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    Thread.Sleep(1);
}
