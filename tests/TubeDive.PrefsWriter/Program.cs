// Usage: TubeDive.PrefsWriter <data-directory> [level]
// Opens a preference store there and, until killed, keeps writing PAYLOAD (a self-checking
// value made from a counter) and then COUNTER, the counter going on from the stored one.
// With "level", runs the game's save controller instead and keeps moving the progress on to
// the next level (the level number and the place in the level order).
// Prints "ready" once the store is open.
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;
using TubeDive.PrefsWriter;

bool levelMoves = args.Length == 2 && args[1] == "level";
if (args.Length != 1 && !levelMoves)
{
    Console.Error.WriteLine("usage: TubeDive.PrefsWriter <data-directory> [level]");
    return 2;
}

Log.AddSink(new ConsoleLogSink());
if (levelMoves)
{
    LevelMoves.Run(args[0]);
    return 0;
}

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
