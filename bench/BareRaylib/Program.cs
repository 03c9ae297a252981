using System.Diagnostics;
using BareRaylib;
using Raylib_cs;

// The yardstick the game is measured against: Raylib-cs alone, with the window the game opens.
//   BareRaylib hello [W H]                  open the window, show one cleared frame, close
//   BareRaylib list FILE [FRAMES]           draw a dumped draw list FRAMES times (600), uncapped;
//                                           prints the median frame of the last two thirds, in ms
const int DefaultWidth = 540, DefaultHeight = 960, DefaultFrames = 600;

if (args.Length == 0 || args[0] is not ("hello" or "list"))
{
    Console.Error.WriteLine("usage: BareRaylib hello [WIDTH HEIGHT] | BareRaylib list FILE [FRAMES]");
    return 2;
}

if (args[0] == "hello")
{
    var w = args.Length >= 3 && int.TryParse(args[1], out var aw) ? aw : DefaultWidth;
    var h = args.Length >= 3 && int.TryParse(args[2], out var ah) ? ah : DefaultHeight;
    Window.Open(w, h);
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
    Raylib.CloseWindow();
    return 0;
}

if (args.Length < 2 || !File.Exists(args[1]))
{
    Console.Error.WriteLine("error: no draw list file given, or it does not exist");
    return 2;
}
var frames = args.Length >= 3 && int.TryParse(args[2], out var f) && f > 0 ? f : DefaultFrames;
DumpedList list;
try
{
    list = DumpedList.Read(args[1]);
}
catch (FormatException e)
{
    Console.Error.WriteLine("error: " + args[1] + ": " + e.Message);
    return 2;
}
Window.Open(list.Width, list.Height);
list.Load();
var times = new double[frames];
for (var i = 0; i < frames; i++)
{
    var start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    list.Draw();
    Raylib.EndDrawing();
    times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}
list.Unload();
Raylib.CloseWindow();
var counted = times[(frames / 3)..];
Array.Sort(counted);
Console.WriteLine("median-frame-ms " + counted[counted.Length / 2].ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
return 0;
