using System.Globalization;
using Slidefall.Engine;

namespace Slidefall.Game.DevTools;

/// <summary>
/// Developer screenshots: F12 freezes game time and saves a PNG into one folder per screen size beside the
/// data path, and logs where it went.
/// </summary>
public sealed class ScreenshotKey : Behaviour
{
    protected override void Update()
    {
        if (!Scene.input.GetKeyDown(Key.F12)) return;
        Capture();
    }

    public void Capture()
    {
        Clock.TimeScale = 0f;
        var platform = Scene.platform;
        string size = platform.screenWidth.ToString(CultureInfo.InvariantCulture) + "x" + platform.screenHeight.ToString(CultureInfo.InvariantCulture);
        string folder = platform.dataPath.Replace("/Assets", "/" + platform.productName + "_Screenshot/" + size, StringComparison.Ordinal);
        string file = size + "_" + Guid.NewGuid().ToString("D") + ".png";
        int n;
        try
        {
            Directory.CreateDirectory(folder);
            n = Directory.GetFiles(folder).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A folder that cannot be made must not take the game down with it.
            Log("screenshot folder unavailable: " + folder + " (" + e.Message + ")");
            return;
        }
        platform.CaptureScreenshot(folder + "/" + file);
        Log("***截图成功:" + file + "  |***存放路径" + folder + "  |***该尺寸数量" + (n + 1).ToString(CultureInfo.InvariantCulture));
    }
}
