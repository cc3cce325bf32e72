/*
 * Loads a small headless scene for the vibration tests and disposes its host with it. The stored
 * switch and the device model are set before Load, because components read them as they start.
 */
using Slidefall.Engine;
using Slidefall.Game.Audio;

namespace Slidefall.Tests.Audio;

/// <summary>A scene holding only a vibrator manager on a recording bridge, for the switch and its triggers.</summary>
public sealed class VibrationScene : IDisposable
{
    public readonly HeadlessHost host;
    public readonly RecordingVibrator vibrator = new();
    public readonly MemoryPreferences store = new();

    public VibrationScene(int? stored = null, string deviceModel = "headless", Action<Scene>? build = null)
    {
        if (stored is int value) store.SetInt(VibratorManager.VIBRATOR_ENABLE_KEY, value);
        host = new HeadlessHost(1, store);
        host.Scene.platform.deviceModel = deviceModel;
        host.Load(scene =>
        {
            // The bridge is swapped in before the callback and any trigger, so the calls made are
            // recorded from the first one on.
            new GameObject("VibratorManager", scene).AddComponent<VibratorManager>().bridge = vibrator;
            build?.Invoke(scene);
        });
    }

    public Scene Scene => host.Scene;

    public IReadOnlyList<string> Log => host.LogLines;

    public void Dispose() => host.Dispose();
}
