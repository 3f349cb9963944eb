using System.Diagnostics;
using System.Globalization;
using Edgewise.Engine.Hosting;
using Edgewise.Game;
using Edgewise.Game.Progress;
using Edgewise.SaveCrasher;

// Usage: Edgewise.SaveCrasher <data folder> <first serial>
// Stores CrashRecord.For(serial) for serial, serial + 1, ... and prints each serial once its store returned.
// Ends by itself after a while, so a parent that dies never leaves it running.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Edgewise.SaveCrasher <data folder> <first serial>");
    return 2;
}
var runtime = new EngineRuntime(new EngineOptions { ContentRoot = args[0], DataPath = args[0], Platform = "crasher" }.WithGame());
EngineRuntime.MakeCurrent(runtime);
int serial = int.Parse(args[1], CultureInfo.InvariantCulture);
var clock = Stopwatch.StartNew();
var stdout = Console.Out;
while (clock.Elapsed < TimeSpan.FromSeconds(20))
{
    SaveLoadManager.SaveGeneralData(CrashRecord.For(serial));
    stdout.WriteLine(serial.ToString(CultureInfo.InvariantCulture));
    stdout.Flush();
    serial++;
}
return 0;
