using Slidefall.Engine;

namespace Slidefall.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 600;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int n)) frames = n;
        using var host = new HeadlessHost();
        host.Load(_ => { });
        host.RunFrames(frames);
        Console.WriteLine($"{{\"frames\":{host.Clock.FrameCount},\"gameSeconds\":{host.Time:0.###}}}");
        return 0;
    }
}
