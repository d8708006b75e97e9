using System.Diagnostics;
using System.Globalization;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Storage;

// Usage: PrefsWriter <dir> [prefix] [--lockstep]
// Writes <prefix>0, <prefix>1, ... (the int i under key i) and <prefix>last (i as text), then
// prints i once both calls have returned. The test kills this process at some point and checks
// that every printed index survived. With --lockstep it waits for a line on standard input before
// each write, so the test can kill it right after a given acknowledgement; end of input ends it.
// With --batch each index is one batch of three writes: <prefix>i "a" and <prefix>i "b" (the int i) and
// <prefix>last (i as text), so a kill must leave each batch whole or absent.
// Usage: PrefsWriter --log <dir>
// The log's durability instead: a game runtime logging to <dir>/log.txt. For each line on standard input it
// runs one frame in which a component writes the info line "frame line <n>", prints n, then writes the
// warning "warning line <n>" outside any frame and prints "w<n>". The test kills it after an acknowledgement.
// With --hold-first-frame (after the folder) it writes "writer starting" after the scene's load, and the next frame
// writes "frame line 0", prints "h0" and never ends.
if (args.Length is 2 or 3 && args[0] == "--log")
{
    return CityPatrol.PrefsWriter.LogWriter.Run(args[1], holdFirstFrame: args.Length == 3 && args[2] == "--hold-first-frame");
}

var lockstep = args.Contains("--lockstep");
var batch = args.Contains("--batch");
var positional = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
if (positional.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsWriter <dir> [prefix] [--lockstep] [--batch]");
    return 2;
}

var prefix = positional.Length > 1 ? positional[1] : "k";
using var prefs = new SqlitePreferences(positional[0], new Log());
if (!prefs.IsPersistent)
{
    Console.Error.WriteLine("store is not on disk");
    return 3;
}

var output = Console.Out;
var clock = Stopwatch.StartNew();

// Bounded so a test that dies before killing it does not leave it writing forever.
for (var i = 0; i < 200_000 && clock.Elapsed < TimeSpan.FromMinutes(2); i++)
{
    if (lockstep && Console.In.ReadLine() is null)
    {
        break;
    }

    var text = i.ToString(CultureInfo.InvariantCulture);
    if (batch)
    {
        prefs.Batch(() =>
        {
            prefs.SetInt(prefix + text + "a", i);
            prefs.SetInt(prefix + text + "b", i);
            prefs.SetString(prefix + "last", text);
        });
    }
    else
    {
        prefs.SetInt(prefix + text, i);
        prefs.SetString(prefix + "last", text);
    }

    output.WriteLine(text);
    output.Flush();
}

return 0;
