using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Slidefall.BareWindow;

/// <summary>
/// A bare raylib window, opened as the game opens its own (the same size, the same flags, hidden until it is
/// shown), to measure the game against. <c>start WxH</c> shows one frame and prints when its drawing ended.
/// </summary>
public static class Program
{
    public const string FIRST_FRAME_PREFIX = "first frame ended at ";

    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "start" && TryParseSize(args[1], out int width, out int height))
        {
            Start(width, height);
            return 0;
        }
        Console.Error.WriteLine("usage: Slidefall.BareWindow start WIDTHxHEIGHT");
        return 2;
    }

    static void Start(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, "Slidefall");
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        long ended = Stopwatch.GetTimestamp();
        // On the monotonic clock every process shares, so whoever started this one can tell how long it took.
        Console.Out.WriteLine(FIRST_FRAME_PREFIX + ended.ToString(CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
    }

    static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOf('x');
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width > 0 && height > 0;
    }
}
