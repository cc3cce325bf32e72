using Slidefall.Engine;

namespace Slidefall.Desktop;

/// <summary>
/// What a launch runs: the scene builder, and for headless runs an optional stop test and the summary
/// line's fields. <see cref="Dispose"/> runs when the run ends (for files the scene's services hold open).
/// </summary>
public sealed class SceneRun : IDisposable
{
    public SceneRun(Action<Scene> build) => this.build = build;

    public readonly Action<Scene> build;

    /// <summary>Headless runs stop early when this says so, checked after every frame.</summary>
    public Func<Scene, bool>? stopWhen;

    /// <summary>Extra fields of the headless summary, written after frames, gameSeconds and wallSeconds.</summary>
    public Action<Scene, System.Text.Json.Utf8JsonWriter>? summary;

    /// <summary>
    /// When a headless run has made its frames, the scene goes on while this is false, for at most
    /// <see cref="MAX_FRAMES_TO_SETTLE"/> frames more: a move under way plays out, so that what the run leaves
    /// saved is the game after it, and what its summary says.
    /// </summary>
    public Func<Scene, bool>? settled;

    /// <summary>A minute of play: every cascade ends well within it.</summary>
    public const int MAX_FRAMES_TO_SETTLE = 3600;

    /// <summary>True while a run that has made <paramref name="framesAfter"/> frames past its end should make one more (see <see cref="settled"/>).</summary>
    public bool GoesOnAfterEnd(Scene scene, int framesAfter) =>
        settled != null && framesAfter < MAX_FRAMES_TO_SETTLE && !settled(scene);

    /// <summary>
    /// A window closes, or a signal ends the run: the move under way is stored at once as the game after
    /// it, with no frame played, before the game is put away; the summary then says where it ended.
    /// </summary>
    public Action<Scene>? closing;

    /// <summary>Runs <see cref="closing"/>; one that fails costs only the move under way, said in one line of <paramref name="log"/>.</summary>
    public void StoreMoveUnderWay(Scene scene, GameLog log, string host)
    {
        try
        {
            closing?.Invoke(scene);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The game stored at the last rest is still there to be put away.
            log.Write(host + ": the move under way could not be stored (" + e.GetType().Name + ": " + e.Message + "); the game is kept as it stood before it");
        }
    }

    /// <summary>Headless runs call these once the scene is loaded, and after every frame.</summary>
    public Action<Scene>? afterLoad;
    public Action<Scene>? afterFrame;

    /// <summary>Frames a headless run makes when <c>--frames</c> is not given; null for the host's default.</summary>
    public int? defaultFrames;

    /// <summary>
    /// Runs on another thread while the window opens, before the scene is made: a throwaway run of the same
    /// scene, so that its code is compiled by the time the real one is built. It keeps nothing: no file, no report.
    /// </summary>
    public Action? warmUp;

    public Action? onEnd;

    /// <summary>Why the run cannot start at all, in one line (a replay that cannot be played back); the scene is then not run.</summary>
    public string? refusal;

    /// <summary>
    /// After the run: what went wrong in it, in one line, or null when nothing did (a replay that went
    /// another way than its record). A headless run then prints this instead of its summary.
    /// </summary>
    public Func<Scene, string?>? failure;

    /// <summary>
    /// A headless run that needs no scene: the game is decided at the rules' speed, given the frames the run
    /// may make, and its summary written as the scene's run would write it. Null for a run that plays the
    /// scene; when it returns null, the scene plays (a game that would not end within the frames).
    /// </summary>
    public Func<int, DecidedRun?>? decide;

    public void Dispose() => onEnd?.Invoke();
}

/// <summary>A run decided at the rules' speed: the game ticks it lasted, the summary's own fields, or why it failed.</summary>
public sealed class DecidedRun
{
    public long ticks;
    public Action<System.Text.Json.Utf8JsonWriter>? summary;
    public string? failure;
}
