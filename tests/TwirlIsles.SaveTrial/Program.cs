using TwirlIsles.Engine;
using TwirlIsles.SaveTrial;

// Saves a numbered record again and again into the save file given, as the game does, and prints the
// number of each record once its save has returned: from then on the record may not be lost.
//   TwirlIsles.SaveTrial SAVE              save until killed
//   TwirlIsles.SaveTrial SAVE STOP SAVES   on save number SAVES, stop at the STOP-th moment of the
//                                          write (see AtomicStep), print "paused" and wait to be killed
if (args.Length is not (1 or 3))
{
    Console.Error.WriteLine("usage: TwirlIsles.SaveTrial SAVE [STOP SAVES]");
    return 2;
}
var ops = args.Length == 3 ? new PausingOps(int.Parse(args[1]), int.Parse(args[2])) : FileOps.Default;
var store = new FileSettingsStore(args[0], ops, TextWriter.Null);
string saved = store.GetString(SaveRecord.Key, null);
long n = saved != null && long.TryParse(saved.Split('|')[0], out long last) ? last : 0;
Console.Out.WriteLine("start " + (saved != null ? n.ToString() : "afresh"));
Console.Out.Flush();
while (true)
{
    n++;
    if (ops is PausingOps p) p.Save++;
    store.SetString(SaveRecord.Key, SaveRecord.Of(n));
    Console.Out.WriteLine(n);
    Console.Out.Flush();
}
