using System.Text.Json;
using BenchmarkDotNet.Running;
using Slidefall.Benchmarks.Game;

namespace Slidefall.Benchmarks;

/// <summary>
/// <c>game</c> prints the game's figures beside their goals (<see cref="GameRunner"/>), <c>light</c> what it costs the machine
/// (<see cref="LightRunner"/>); anything else goes
/// to BenchmarkDotNet (for instance <c>--filter '*'</c>).
/// </summary>
public static class Program
{
    public const string CHILD_COMMAND = "game-measure";
    public const string RESULT_PREFIX = "RESULT ";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "game") return GameRunner.Run(args[1..]);
        if (args.Length > 0 && args[0] == "light") return LightRunner.Run(args[1..]);
        if (args.Length > 1 && args[0] == CHILD_COMMAND) return Measure(args[1], args[2..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    static int Measure(string name, string[] args)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffered JSON into the stream, so this block must close
        // before ToArray reads it.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            Measurements.Run(name, args, w);
            w.WriteEndObject();
        }
        Console.Out.WriteLine(RESULT_PREFIX + System.Text.Encoding.UTF8.GetString(stream.ToArray()));
        return 0;
    }
}
