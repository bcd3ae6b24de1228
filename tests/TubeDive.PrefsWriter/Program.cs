// Usage: TubeDive.PrefsWriter <data-directory>
// Opens a preference store there and, until killed, keeps writing PAYLOAD (a self-checking
// value made from a counter) and then COUNTER, the counter going on from the stored one.
// Prints "ready" once the store is open.
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;
using TubeDive.PrefsWriter;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: TubeDive.PrefsWriter <data-directory>");
    return 2;
}

Log.AddSink(new ConsoleLogSink());
var store = new PreferenceStore(args[0]);
int counter = store.GetInt("COUNTER");
Console.Out.WriteLine("ready");
Console.Out.Flush();

while (true)
{
    counter++;
    store.SetString("PAYLOAD", CrashPayload.Make(counter));
    store.SetInt("COUNTER", counter);
}
