using SharpFuzz;

namespace Slidefall.Fuzz;

/// <summary>
/// The fuzzing target: <c>Slidefall.Fuzz READER</c> under afl-fuzz (see fuzz/run), or
/// <c>Slidefall.Fuzz READER FILE…</c> to run files through the reader once, as a found crash is checked.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || Readers.Named(args[0]) is not { } reader)
        {
            Console.Error.WriteLine("usage: Slidefall.Fuzz " + string.Join("|", Readers.names) + " [FILE…]");
            return 2;
        }
        if (args.Length > 1)
        {
            foreach (string file in args[1..]) reader(File.ReadAllBytes(file));
            return 0;
        }
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            reader(memory.ToArray());
        });
        return 0;
    }
}
