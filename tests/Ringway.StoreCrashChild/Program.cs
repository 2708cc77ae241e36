using Ringway.Engine;

// Usage: Ringway.StoreCrashChild <progress file>
// Opens the store, then writes key{c % 7} := c for c = (largest value found) + 1, + 2, ... and prints
// each c on its own line before writing it, so the parent knows every value that may be in the file.
// It runs until it is killed, or stops by itself after a while in case nobody is left to kill it.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Ringway.StoreCrashChild <progress file>");
    return 2;
}

var log = new DebugLog();
log.Written += e => { if (e.Level != LogLevel.Info) Console.Error.WriteLine($"{e.Level}: {e.Text}"); };
var store = ProgressStore.Open(args[0], log);

int counter = 0;
foreach (var value in store.Snapshot().Values) counter = Math.Max(counter, value);

var stopAt = DateTime.UtcNow.AddSeconds(20);
Console.WriteLine("ready " + counter);
while (DateTime.UtcNow < stopAt)
{
    counter++;
    Console.WriteLine(counter);
    store.SetInt("key" + (counter % 7), counter);
}
return 0;
