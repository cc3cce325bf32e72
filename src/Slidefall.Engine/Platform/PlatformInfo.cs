namespace Slidefall.Engine;

/// <summary>
/// What the host tells the game about the device: the screen (the game's viewport) in pixels, the data
/// path, product name, device and system texts, the saved game's slot, the table of best games, the
/// statistics, the clipboard, and when the game is about to be put away; and the game's requests to capture the screen as
/// a PNG at the end of the frame and to end the program. The headless host uses a 1080×1920 screen and
/// keeps the saved game and the scores in memory unless told otherwise.
/// </summary>
public sealed class PlatformInfo
{
    /// <summary>Pointer and canvas coordinates use a screen this many pixels wide.</summary>
    public const float REFERENCE_WIDTH = 1080f;

    readonly List<string> _captures = new();

    public int screenWidth = 1080;
    public int screenHeight = 1920;
    public string dataPath = "Assets";
    public string productName = "Slidefall";
    public string deviceModel = "headless";
    public string operatingSystem = Environment.OSVersion.VersionString;

    /// <summary>Writes a PNG of the screen to a path; set by the host. Returns false when it could not.</summary>
    public Func<string, bool>? captureHandler;

    /// <summary>Where the unfinished game is kept between runs; set by the host.</summary>
    public ISaveSlot saveSlot = new InMemorySaveSlot();

    /// <summary>The system's clipboard; set by the host.</summary>
    public IClipboard clipboard = new MemoryClipboard();

    /// <summary>The table of the best games played, which every copy of the game adds to; set by the host.</summary>
    public ISharedDocument scores = new InMemorySharedDocument();

    /// <summary>The player's statistics, which every copy of the game adds to; set by the host.</summary>
    public ISharedDocument statistics = new InMemorySharedDocument();

    /// <summary>
    /// Heard when the player may be gone for a while (the window closes, is minimised or loses focus): a
    /// listener stores what must survive now. The preferences and the saved game are written straight after.
    /// </summary>
    public event Action? Suspending;

    /// <summary>The game asked to end: the host stops after this frame, as when the window is closed.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Asks the host to end the program after this frame. The host then does what closing the window does:
    /// the game is told it is put away (<see cref="Suspending"/>), and every file is written before it exits.
    /// </summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Screen captures that could not be written so far.</summary>
    public int FailedCaptureCount { get; private set; }

    /// <summary>Width over height of the screen; 1 for a screen of no size.</summary>
    public float Aspect => screenWidth <= 0 || screenHeight <= 0 ? 1f : screenWidth / (float)screenHeight;

    /// <summary>
    /// Screens wider than this keep a reference 1440 high (a 3:4 screen's) and grow wider instead, so the
    /// canvas keeps its size on the screen's height and its corners reach the screen's corners.
    /// </summary>
    public const float WIDEST_REFERENCE_ASPECT = 3f / 4f;
    public const float WIDE_REFERENCE_HEIGHT = REFERENCE_WIDTH / WIDEST_REFERENCE_ASPECT;

    /// <summary>The reference screen: 1080 wide and as tall as the aspect makes it, or 1440 high on a wider screen.</summary>
    public System.Numerics.Vector2 ReferenceSize => ReferenceSizeFor(Aspect);

    /// <summary>The reference screen of a screen of aspect <paramref name="aspect"/> (width over height).</summary>
    public static System.Numerics.Vector2 ReferenceSizeFor(float aspect) =>
        aspect > WIDEST_REFERENCE_ASPECT ? new(WIDE_REFERENCE_HEIGHT * aspect, WIDE_REFERENCE_HEIGHT) : new(REFERENCE_WIDTH, REFERENCE_WIDTH / aspect);

    public int PendingCaptureCount => _captures.Count;

    /// <summary>
    /// Tells the game it may be put away (<see cref="Suspending"/>), then has the preferences and the saved
    /// game written without waiting between writes. Called by the host; never waits on the disk.
    /// </summary>
    public void Suspend(IPreferences preferences)
    {
        Suspending?.Invoke();
        preferences.RequestSave();
        saveSlot.RequestSave();
    }

    /// <summary>Captures the screen to <paramref name="path"/> when this frame ends.</summary>
    public void CaptureScreenshot(string path) => _captures.Add(path);

    internal void FlushCaptures(GameLog log)
    {
        for (int i = 0; i < _captures.Count; i++)
        {
            string path = _captures[i];
            bool written = false;
            try
            {
                written = captureHandler != null && captureHandler(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                written = false;
            }
            if (written) continue;
            FailedCaptureCount++;
            log.Write("screen capture not written: " + path);
        }
        _captures.Clear();
    }
}
