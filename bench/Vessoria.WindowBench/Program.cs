using Vessoria.WindowBench;

// The game in a real window (run it under xvfb-run on a machine without a display), against a bare
// Raylib-cs program of the same window size drawing the same list:
//   tour                  the scripted Start → Select → Game → back → Select → Game run: every frame's time
//                         and allocations, and the frames over twice the median once the first scene shows
//   compare [ROUNDS] [WxH] rendered game frames (frames 200–599 of the game scene) against the bare loop
//                         drawing that scene's list, interleaved, ROUNDS times (5); medians and the ratio
//   startup GAME [ROUNDS] [BARE]  whole processes, interleaved: GAME --frames 1 (a new data folder, one with a
//                         profile, a later run) against the bare program drawing the game's first frame once
//   first-frame FILE      (a step of startup) writes the draw list of the game's first frame to FILE
//   frames FILE [WxH]     (a round of compare) the game scene's frames; writes its last list to FILE
// WxH is the window's size in pixels (540x960 unless given), such as 1920x1080.
try
{
    return args.Length == 0 ? Usage() : args[0] switch
    {
        "tour" => TourRun.Run(),
        "frames" when args.Length >= 2 => GameFrames.Run(args[1], Size(args, 2)),
        "compare" => Rounds.Compare(Count(args, 1), Size(args, 2)),
        "startup" when args.Length >= 2 => Rounds.Startup(args[1], Count(args, 2), args.Length > 3 ? args[3] : null),
        "first-frame" when args.Length >= 2 => FirstFrame.Dump(args[1]),
        _ => Usage(),
    };
}
catch (BenchFailed e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}

static (int Width, int Height) Size(string[] args, int index)
{
    if (args.Length <= index) return (WindowGame.Width, WindowGame.Height);
    var parts = args[index].Split('x');
    return parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w is >= 160 and <= 8192 && h is >= 160 and <= 8192
        ? (w, h) : throw new BenchFailed("a window size is WIDTHxHEIGHT, 160 to 8192 each: " + args[index]);
}

static int Count(string[] args, int index) => args.Length > index && int.TryParse(args[index], out var n) && n > 0 ? n : 5;

static int Usage()
{
    Console.Error.WriteLine("usage: Vessoria.WindowBench tour | compare [ROUNDS] [WxH] | startup GAME_EXECUTABLE [ROUNDS] [BARE_EXECUTABLE] | first-frame LIST_FILE | frames LIST_FILE [WxH]");
    return 2;
}
