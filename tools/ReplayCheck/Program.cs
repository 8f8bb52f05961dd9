using System.Diagnostics;
using System.Globalization;
using TwirlIsles.Game.Replays;

// ReplayCheck FOLDER: one line per *.twrp file (in name order): the file, then what playing it again reaches.
// ReplayCheck --describe FILE: the state a replay ends in, field by field (to find where two builds part).
if (args.Length == 2 && args[0] == "--describe")
{
    string error = null;
    ReplayPlayer p = null;
    if (!File.Exists(args[1])) error = "no such file";
    else if (Replay.TryParse(File.ReadAllBytes(args[1]), out var r, out error))
        ReplayPlayer.TryStart(r, new TwirlIsles.Game.Host.GameOptions(), false, out p, out error);
    if (p == null)
    {
        Console.Error.WriteLine($"{args[1]}: {error ?? "cannot be played"}");
        return 1;
    }
    p.PlayToEnd();
    foreach (var l in p.DescribeState()) Console.WriteLine(l);
    return 0;
}
if (args.Length != 1 || !Directory.Exists(args[0]))
{
    Console.Error.WriteLine("usage: ReplayCheck FOLDER | ReplayCheck --describe FILE");
    return 2;
}
bool optimized = typeof(Replay).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false)
    .Cast<DebuggableAttribute>().All(d => !d.IsJITOptimizerDisabled);
Console.WriteLine($"# optimized={optimized} culture={CultureInfo.CurrentCulture.Name}");
foreach (var file in Directory.GetFiles(args[0], "*.twrp").OrderBy(f => f, StringComparer.Ordinal))
{
    var o = ReplayVerifier.Run(File.ReadAllBytes(file));
    Console.WriteLine(Line(Path.GetFileName(file), o));
}
return 0;

static string Line(string name, RunOutcome o) =>
    string.Create(CultureInfo.InvariantCulture, $"{name} {o.Ok} {o.Score} {o.Tiles} {o.Gold} {o.LongestStreak} {o.Frames} {o.StateHash:x16}");
