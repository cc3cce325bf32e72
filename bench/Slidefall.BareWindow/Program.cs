using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Slidefall.Desktop;

namespace Slidefall.BareWindow;

/// <summary>
/// A bare raylib window, opened as the game opens its own (the same size, the same flags, hidden until it is
/// shown), to measure the game against. <c>start WxH</c> shows one frame and prints when its drawing ended;
/// <c>frames WxH N</c> draws N frames of about what a frame of the game shows and prints their times.
/// </summary>
public static class Program
{
    public const string FIRST_FRAME_PREFIX = "first frame ended at ";
    public const string FRAME_TIMES_PREFIX = "frame times: ";
    public const string LONGEST_FRAMES_PREFIX = "longest frames: ";

    // The game's board at its first levels: five columns and seven rows in the lower half of the screen, the
    // bottom rows full, a few cells above them.
    const int COLUMNS = 5;
    const int ROWS = 7;
    const int FULL_ROWS = 4;
    // The target block above the board, where the game shows it.
    static readonly Vector3 _target = new(0f, 10f, 0f);

    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "start" && TryParseSize(args[1], out int width, out int height))
        {
            Start(width, height);
            return 0;
        }
        if (args.Length >= 3 && args[0] == "frames" && TryParseSize(args[1], out width, out height)
            && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames > 1)
        {
            Frames(width, height, frames);
            return 0;
        }
        Console.Error.WriteLine("usage: Slidefall.BareWindow start WIDTHxHEIGHT | frames WIDTHxHEIGHT N");
        return 2;
    }

    static void Start(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow);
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

    static void Frames(int width, int height, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, "Slidefall");
        Raylib.SetTargetFPS(60);
        string fontPath = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf");
        var font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 93, null, 0) : Raylib.GetFontDefault();
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var camera = new Camera3D(new Vector3(0f, 6.2f, 19.3f), new Vector3(0f, 6.2f, 0f), Vector3.UnitY, 50f, CameraProjection.Perspective);
        Color[] colours = { new(226, 70, 60, 255), new(46, 170, 90, 255), new(52, 110, 220, 255), new(240, 160, 30, 255), new(150, 80, 200, 255) };
        string[] numbers = { "2", "4", "8", "16", "32", "64", "128" };
        var timer = new FrameTimer(frames - 1);
        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            if (frame >= 2) timer.Begin(frame);
            float t = (float)Raylib.GetTime();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 28, 42, 255));
            Raylib.BeginMode3D(camera);
            // The board's frame, the target block on its rim and plinth, then the cells, one of them sliding.
            Raylib.DrawCube(new Vector3(0f, -0.6f, 0f), 6.4f, 0.2f, 1.2f, new Color(70, 80, 110, 255));
            Raylib.DrawCube(new Vector3(0f, 7.1f, 0f), 6.4f, 0.2f, 1.2f, new Color(70, 80, 110, 255));
            Raylib.DrawCube(new Vector3(-3.1f, 3.2f, 0f), 0.2f, 8f, 1.2f, new Color(70, 80, 110, 255));
            Raylib.DrawCube(new Vector3(3.1f, 3.2f, 0f), 0.2f, 8f, 1.2f, new Color(70, 80, 110, 255));
            Raylib.DrawCube(_target - new Vector3(0f, 0f, 0.1f), 1.6f, 1.6f, 0.8f, new Color(250, 214, 90, 255));
            Raylib.DrawCube(_target - new Vector3(0f, 0.95f, 0f), 1.6f, 0.3f, 1f, new Color(200, 170, 70, 255));
            Raylib.DrawCube(_target, 1.4f, 1.4f, 1f, new Color(46, 160, 90, 255));
            for (int row = 0; row < ROWS; row++)
                for (int column = 0; column < COLUMNS; column++)
                {
                    if (!Filled(row, column)) continue;
                    float slide = row == 3 ? MathF.Sin(t * 2f) * 0.5f : 0f;
                    Raylib.DrawCube(new Vector3(column * 1.1f - 2.2f + slide, row * 1.1f, 0f), 1f, 1f, 1f, colours[(row + column) % colours.Length]);
                }
            Raylib.EndMode3D();
            // The numbers on the cells, and the screen's texts and plates.
            for (int row = 0; row < ROWS; row++)
                for (int column = 0; column < COLUMNS; column++)
                {
                    if (!Filled(row, column)) continue;
                    var at = Raylib.GetWorldToScreen(new Vector3(column * 1.1f - 2.2f, row * 1.1f, 0.5f), camera);
                    string text = numbers[(row * 3 + column) % numbers.Length];
                    var size = Raylib.MeasureTextEx(font, text, 24f, 0f);
                    Raylib.DrawTextEx(font, text, at - size / 2f, 24f, 0f, Color.White);
                }
            Raylib.DrawRectangleRounded(new Rectangle(16f, 16f, 110f, 40f), 0.5f, 12, new Color(60, 70, 100, 255));
            Raylib.DrawTextEx(font, "Settings", new Vector2(28f, 26f), 20f, 0f, Color.White);
            Raylib.DrawRectangleRounded(new Rectangle(width - 126f, 16f, 110f, 40f), 0.5f, 12, new Color(60, 70, 100, 255));
            Raylib.DrawTextEx(font, "Menu", new Vector2(width - 96f, 26f), 20f, 0f, Color.White);
            Raylib.DrawTextEx(font, "Level 1", new Vector2(width / 2f - 50f, 22f), 34f, 0f, Color.White);
            Raylib.DrawTextEx(font, "BEST", new Vector2(70f, 70f), 18f, 0f, Color.LightGray);
            Raylib.DrawTextEx(font, "SCORE", new Vector2(width - 130f, 70f), 18f, 0f, Color.LightGray);
            Raylib.DrawTextEx(font, "0", new Vector2(90f, 92f), 30f, 0f, Color.Gold);
            Raylib.DrawTextEx(font, "24", new Vector2(width - 110f, 92f), 30f, 0f, Color.White);
            var target = Raylib.GetWorldToScreen(_target + new Vector3(0f, 0f, 0.5f), camera);
            var targetSize = Raylib.MeasureTextEx(font, "64", 36f, 0f);
            Raylib.DrawTextEx(font, "64", target - targetSize / 2f, 36f, 0f, Color.White);
            if (frame >= 2) timer.End();
            Raylib.EndDrawing();
        }
        Console.Out.WriteLine(FRAME_TIMES_PREFIX + timer.Summary());
        Console.Out.WriteLine(LONGEST_FRAMES_PREFIX + timer.Longest());
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
    }

    static bool Filled(int row, int column) => row < FULL_ROWS ? (row * COLUMNS + column) % 7 != 6 : row == FULL_ROWS && column % 2 == 0;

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
