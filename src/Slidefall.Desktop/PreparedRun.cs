namespace Slidefall.Desktop;

/// <summary>What a window run needs besides the window: the data folders and the scene to run, or why the folders cannot be used.</summary>
public sealed class PreparedRun
{
    public readonly PlatformServices? services;
    public readonly SceneRun? run;

    /// <summary>One line saying why the run cannot start (without the program's name), or null.</summary>
    public readonly string? error;

    /// <summary>The characters the atlas needs for the language the game starts in; null when that is not known.</summary>
    public readonly HashSet<int>? startCharacters;

    public PreparedRun(PlatformServices services, SceneRun run, HashSet<int>? startCharacters = null)
    {
        this.services = services;
        this.run = run;
        this.startCharacters = startCharacters;
    }

    /// <summary>The exit code that goes with <see cref="error"/>: 2 for folders that cannot be used.</summary>
    public readonly int exitCode;

    public PreparedRun(string error, int exitCode = 2)
    {
        this.error = error;
        this.exitCode = exitCode;
    }
}
