using System.Globalization;
using Ringway.Engine;

// Usage: Ringway.StoreCrashChild <progress file> play <seed>
//        Ringway.StoreCrashChild <progress file> fill
//
// play: writes progress as the game does (a passenger boarding pays 500 into "cash"; a purchase takes the
// price from "cash" and sets "vehicle<N>lock"; a finished level moves "levelno" and "unlocklevelno") until
// it is killed, or stops by itself after a while in case nobody is left to kill it.
// fill: adds a key per write ("visit<N>"), so the file grows until the disk or the file-size limit refuses
// it; after the first refused write it makes a few more writes (the game goes on) and exits with 0.
//
// Every store call is announced on stdout before it is made ("set KEY VALUE") and acknowledged after it
// returned ("done"), so the parent knows which writes were committed and which one was under way at the
// kill. A warning logged during a call is printed as "warn TEXT" before its "done"; errors go to stderr.
if (args.Length < 2 || args[1] is not ("play" or "fill") || (args[1] == "play" && args.Length != 3))
{
    Console.Error.WriteLine("usage: Ringway.StoreCrashChild <progress file> play <seed> | <progress file> fill");
    return 2;
}

var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true, NewLine = "\n" };
var log = new DebugLog();
log.Written += e =>
{
    if (e.Level == LogLevel.Warning) output.WriteLine("warn " + e.Text.ReplaceLineEndings(" "));
    else if (e.Level == LogLevel.Error) Console.Error.WriteLine("error: " + e.Text);
};
var store = ProgressStore.Open(args[0], log);
output.WriteLine("ready");

void Set(string key, int value)
{
    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"set {key} {value}"));
    store.SetInt(key, value);
    output.WriteLine("done");
}

var stopAt = DateTime.UtcNow.AddSeconds(20);
if (args[1] == "fill")
{
    int n = store.Snapshot().Count, refused = -1;
    var warnings = 0;
    log.Written += e => { if (e.Level == LogLevel.Warning) warnings++; };
    while (DateTime.UtcNow < stopAt && (refused < 0 || n < refused + 3))
    {
        n++;
        Set("visit" + n.ToString("D6", CultureInfo.InvariantCulture), n);
        if (warnings > 0 && refused < 0) refused = n;
    }
    output.WriteLine(refused < 0 ? "never full" : "full");
    return 0;
}

// The game's prices of vehicles 1..4 (vehicle 0 is owned from the start).
int[] prices = [0, 3000, 6000, 9000, 12000];
var random = new Random(int.Parse(args[2], CultureInfo.InvariantCulture));
while (DateTime.UtcNow < stopAt)
{
    int cash = store.GetInt("cash"), roll = random.Next(10), v = random.Next(1, prices.Length);
    if (roll is 7 or 8 && cash >= prices[v])
    {
        // a purchase: the price first, then the vehicle, as the shop writes them
        Set("cash", cash - prices[v]);
        Set("vehicle" + v.ToString(CultureInfo.InvariantCulture) + "lock", 1);
    }
    else if (roll == 9)
    {
        // a level completed
        int level = store.GetInt("levelno") % 15 + 1;
        Set("unlocklevelno", Math.Max(store.GetInt("unlocklevelno"), level));
        Set("levelno", level);
    }
    else Set("cash", cash + 500); // a passenger boards and pays
}
return 0;
