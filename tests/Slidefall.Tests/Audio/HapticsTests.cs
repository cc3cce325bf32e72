/*
 * Pins down the vibration code from the stored switch to the calls made on the Android bridge. All
 * tests but the last build a VibrationScene, whose RecordingVibrator writes each bridge call as a
 * line and can be told to lack a part or to throw. VibratorManager holds the switch, the limiter
 * and the choice of effect, while AndroidTaptic finds the service and reads the API level. Both
 * are reached through static members, so a world must exist before they are used, and the system
 * text must be set before the first trigger reads it.
 */
using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Game.Presentation;

namespace Slidefall.Tests.Audio;

public class HapticsTests
{
    [Theory]
    // A fresh install vibrates; only a stored 1 means on, and the start-up rewrites what it read.
    [InlineData(null, true, 1)]
    [InlineData(1, true, 1)]
    [InlineData(0, false, 0)]
    [InlineData(2, false, 0)]
    [InlineData(-1, false, 0)]
    public void TheSwitchLoadsAsOnOnlyFromAStoredOne(int? stored, bool on, int rewritten)
    {
        // Making the world runs the start-up, which both reads the stored switch and writes it
        // back as 0 or 1.
        using var world = new VibrationScene(stored);
        Assert.Equal(on, VibratorManager.VibratorEnable);
        // The default 99 is no valid switch value, so a key that was never written shows up as a
        // failure.
        Assert.Equal(rewritten, world.store.GetInt(VibratorManager.VIBRATOR_ENABLE_KEY, 99));

        VibratorManager.Trigger(2);
        Assert.Equal(on ? new[] { "createOneShot 40 120", "vibrate effect" } : Array.Empty<string>(), world.vibrator.Vibrations);
    }

    [Theory]
    // Level 26 and up: a one-shot or waveform effect with strengths, then "vibrate"(effect).
    [InlineData(26, 0, "createOneShot 20 40|vibrate effect")]
    [InlineData(26, 1, "createOneShot 20 40|vibrate effect")]
    [InlineData(26, 2, "createOneShot 40 120|vibrate effect")]
    [InlineData(26, 3, "createOneShot 80 255|vibrate effect")]
    [InlineData(26, 4, "createWaveform 0,20,20,80 0,40,0,255 -1|vibrate effect")]
    [InlineData(26, 5, "createWaveform 0,80,20,40 0,255,0,120 -1|vibrate effect")]
    [InlineData(26, 6, "createWaveform 0,40,20,40,20,80,20,20 0,120,0,120,0,255,0,40 -1|vibrate effect")]
    // Level 25 and below: plain timings, the strengths are lost.
    [InlineData(25, 0, "vibrate 20")]
    [InlineData(25, 2, "vibrate 40")]
    [InlineData(25, 3, "vibrate 80")]
    [InlineData(25, 4, "vibrate 0,20,20,80 -1")]
    [InlineData(25, 6, "vibrate 0,40,20,40,20,80,20,20 -1")]
    // Types the game does not know do nothing.
    [InlineData(26, 7, "")]
    [InlineData(26, -1, "")]
    [InlineData(25, 7, "")]
    public void EachHapticTypeMakesTheCallsOfItsApiLevel(int api, int level, string expected)
    {
        // Nothing may trigger before the next line: the API level is read once, and the recorder's
        // own text says 26.
        using var world = new VibrationScene();
        world.vibrator.operatingSystem = $"Android OS x / API-{api} (build)";

        VibratorManager.Trigger(level);

        // Split yields at least one entry, so rows that expect no calls are compared with an empty
        // array instead.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split('|'), world.vibrator.Vibrations);
        // An unknown type is passed over in silence; it is not treated as an error.
        Assert.Empty(world.Log);
    }

    /// <summary>
    /// Compares the full call list, since Vibrations leaves out the look-ups. The player class,
    /// activity and service are fetched before the first effect, and the effect class only when an
    /// effect is to be built. The second trigger adds just its own two lines, so everything found
    /// is kept.
    /// </summary>
    [Fact]
    public void SetUpFindsTheVibratorOnceAndTheEffectClassOnFirstNeed()
    {
        using var world = new VibrationScene();
        VibratorManager.Trigger(2);
        VibratorManager.Trigger(4);
        Assert.Equal(new[]
        {
            "class " + AndroidTaptic.PLAYER_CLASS, "static currentActivity", "getSystemService vibrator",
            "class android.os.VibrationEffect", "createOneShot 40 120", "vibrate effect",
            "createWaveform 0,20,20,80 0,40,0,255 -1", "vibrate effect",
        }, world.vibrator.calls);
    }

    [Fact]
    public void OneShotsFallBackToAPlainVibrationWithoutTheEffectClassButWaveformsDoNot()
    {
        // The recorder's default text gives level 26, so both triggers take the effect path: type
        // 2 falls back to its duration alone, 40, and type 4 makes no call.
        using var world = new VibrationScene();
        world.vibrator.hasEffectClass = false;
        VibratorManager.Trigger(2);
        VibratorManager.Trigger(4);
        Assert.Equal(new[] { "vibrate 40" }, world.vibrator.Vibrations);
    }

    [Theory]
    [InlineData(25)]
    [InlineData(26)]
    public void WithoutAVibratorServiceNothingVibratesAndNothingIsLogged(int api)
    {
        using var world = new VibrationScene();
        world.vibrator.hasVibrator = false;
        world.vibrator.operatingSystem = $"Android OS x / API-{api} (x)";
        // Covers each known type, 0 to 6.
        for (int level = 0; level < 7; level++) VibratorManager.Trigger(level);
        Assert.DoesNotContain(world.vibrator.calls, c => c.StartsWith("vibrate", StringComparison.Ordinal));
        // Needed beside the check above: the recorder throws before writing a line when it is
        // handed anything but its own vibrator, so such a call would show only in the log.
        Assert.Empty(world.Log);
    }

    /// <summary>
    /// The three characters are read as a number with blanks allowed: "API-25 (" gives "25 " and so
    /// 25, and "API- 9 -31" gives " 9 " and so 9.
    /// </summary>
    [Theory]
    [InlineData("Android OS 7.1.1 / API-25 (NMF26F)", 25)]
    [InlineData("Android OS 13 / API-33 (TQ3A)", 33)]
    // Blanks around the number are allowed; only the first "-" counts.
    [InlineData("API- 9 -31", 9)]
    public void TheApiLevelIsTheThreeCharactersAfterTheFirstDash(string text, int level)
    {
        using var world = new VibrationScene();
        world.vibrator.operatingSystem = text;
        Assert.Equal(level, AndroidTaptic.AndroidSDKVersion());
        // Read once: a later change of the text is not seen.
        world.vibrator.operatingSystem = "API-99";
        Assert.Equal(level, AndroidTaptic.AndroidSDKVersion());
    }

    /// <summary>
    /// In the first row the three characters are "18-", which is no number; in the second only one
    /// character follows the dash.
    /// </summary>
    [Theory]
    // A desktop system text: the characters after its first "-" are no number.
    [InlineData("Linux 6.1.0-18-amd64 #1 SMP")]
    // Too short after the dash.
    [InlineData("API-2")]
    public void AnUnreadableApiLevelIsLoggedOnEveryTriggerAndNeverVibrates(string text)
    {
        using var world = new VibrationScene();
        world.vibrator.operatingSystem = text;
        VibratorManager.Trigger(2);
        VibratorManager.Trigger(2);
        Assert.Empty(world.vibrator.Vibrations);
        // One line per trigger: unlike a level that was read, a failed reading is not remembered,
        // so the next trigger tries again.
        Assert.Equal(2, world.Log.Count);
    }

    [Fact]
    public void AMissingObjectInsideIsLoggedWithItsStackTraceAndOtherErrorsByMessage()
    {
        using var world = new VibrationScene();
        world.vibrator.vibrateFault = new NullReferenceException("gone");
        VibratorManager.Trigger(2);
        Assert.Single(world.Log);
        // The class name can come only from the stack trace, as the exception's message is just
        // "gone".
        Assert.Contains(nameof(RecordingVibrator), world.Log[0]);

        world.vibrator.vibrateFault = new InvalidOperationException("service died");
        VibratorManager.Trigger(2);
        // The whole line equals the message, so no stack trace is added for this kind of error.
        Assert.Equal("service died", world.Log[1]);
    }

    /// <summary>
    /// The fault strikes at the player class, the first look-up. No effect is built before set-up
    /// succeeds, and a failure leaves nothing behind that would stop the next trigger from starting
    /// over.
    /// </summary>
    [Fact]
    public void AFailedSetUpIsLoggedAndTriedAgainNextTime()
    {
        using var world = new VibrationScene();
        world.vibrator.setUpFault = new InvalidOperationException("no player class");
        VibratorManager.Trigger(1);
        Assert.Equal(new[] { "no player class" }, world.Log);
        Assert.Empty(world.vibrator.Vibrations);

        world.vibrator.setUpFault = null;
        VibratorManager.Trigger(1);
        Assert.Equal(new[] { "createOneShot 20 40", "vibrate effect" }, world.vibrator.Vibrations);
    }

    /// <summary>
    /// At 0.03 s spacing the triggers at 0.06, 0.12, 0.18 and 0.24 go through and the four between
    /// them are held back. A held trigger must not move the limiter: if it did, each would come
    /// 0.03 s after the last and none of the eight would vibrate.
    /// </summary>
    [Theory]
    // 0.03 s apart: every other one is within 0.05 s of the last that went through.
    [InlineData(0.03, 8, 4)]
    [InlineData(0.06, 8, 8)]
    // The limiter starts at game time 0, so a first trigger before 0.05 s is held back too.
    [InlineData(0.04, 1, 0)]
    public void LimitedTriggersVibrateAtMostOncePerInterval(double spacing, int triggers, int vibrations)
    {
        using var world = new VibrationScene();
        for (int i = 0; i < triggers; i++)
        {
            // Time moves first, so the first trigger comes one spacing after game time 0.
            world.Scene.Step(spacing);
            VibratorManager.UpdateTrigger(0, 0.05f);
        }
        Assert.Equal(vibrations, world.vibrator.calls.Count(c => c == "createOneShot 20 40"));
    }

    /// <summary>
    /// The time of the last trigger moves on even when the switch keeps the phone still. Here it
    /// reaches 0.1 and stays there at 0.13, as only 0.03 s have passed. Had it stood at 0 while
    /// off, the trigger after turning on, 0.13 s later, would vibrate.
    /// </summary>
    [Fact]
    public void TheLimiterAdvancesWhileTheSwitchIsOff()
    {
        using var world = new VibrationScene(stored: 0);
        world.Scene.Step(0.1);
        VibratorManager.UpdateTrigger(0, 0.05f);
        Assert.Equal(0.1f, VibratorManager.LastTriggerTime, 4);
        world.Scene.Step(0.03);
        VibratorManager.UpdateTrigger(0, 0.05f);
        Assert.Equal(0.1f, VibratorManager.LastTriggerTime, 4);
        Assert.Empty(world.vibrator.Vibrations);

        // Turned on 0.03 s after the last limited trigger: the next is still held back.
        VibratorManager.VibratorEnable = true;
        VibratorManager.UpdateTrigger(0, 0.05f);
        Assert.Empty(world.vibrator.Vibrations);
    }

    [Fact]
    public void TheSwitchTellsEachListenerOfEachChangeOnceAndStoresEveryWrite()
    {
        using var world = new VibrationScene(stored: 0);
        var vibration = world.Scene.FindFirstObjectOfType<VibratorManager>()!.Vibration;
        // Listening does not replay the current state: the first list starts with the first
        // change, and the second, joined after it, holds only the change back to off.
        var first = new List<bool>();
        var second = new List<bool>();
        vibration.Changed += first.Add;
        VibratorManager.Switch();
        vibration.Changed += second.Add;
        VibratorManager.Switch();
        Assert.Equal(new[] { true, false }, first);
        Assert.Equal(new[] { false }, second);
        Assert.Equal(0, world.store.GetInt(VibratorManager.VIBRATOR_ENABLE_KEY, 99));

        // Writing the state it has tells no one, and stores it all the same.
        world.store.SetInt(VibratorManager.VIBRATOR_ENABLE_KEY, 7);
        VibratorManager.VibratorEnable = false;
        Assert.Equal(new[] { true, false }, first);
        Assert.Equal(0, world.store.GetInt(VibratorManager.VIBRATOR_ENABLE_KEY, 99));
    }

    // A vibration toggle of its own, as a scene would put one on a button.
    static Action<Scene> WithToggle(Action<UIButton, UIImage> made) => scene =>
    {
        // Runs while the scene is being built, and the vibrator manager must already be in it for
        // the look-up below to find one. The button and image go out through the callback, as the
        // caller has no other hold on them.
        var o = new GameObject("vibratorBtn", scene);
        var button = o.AddComponent<UIButton>();
        var image = o.AddComponent<UIImage>();
        var toggle = o.AddComponent<OnOffToggle>();
        toggle.btn = button;
        toggle.btnImg = image;
        toggle.onSprite = "on";
        toggle.offSprite = "off";
        SwitchToggles.VibrationWithTap(toggle, scene.FindFirstObjectOfType<VibratorManager>()!);
        made(button, image);
    };

    [Theory]
    // Case-sensitive: "Pad" or "Pod" hides the toggle.
    [InlineData("iPad8,1", true)]
    [InlineData("iPod9,1", true)]
    [InlineData("Galaxy Tab Pad", true)]
    [InlineData("ipad", false)]
    [InlineData("Pixel 7", false)]
    public void TheToggleButtonIsHiddenOnTabletsAndPlayers(string model, bool hidden)
    {
        UIButton? btn = null;
        UIImage? image = null;
        // The callback fills both locals during construction, so they are set by the time the
        // checks below use them.
        using var world = new VibrationScene(deviceModel: model, build: WithToggle((b, i) => (btn, image) = (b, i)));
        Assert.Equal(VibratorManager.IsiPadOriPod(), hidden);
        Assert.Equal(!hidden, btn!.GameObject.ActiveSelf);
        // A hidden toggle is not wired at all: it has no click listener and its image gets no
        // sprite.
        Assert.Equal(hidden ? 0 : 1, btn.ListenerCount);
        Assert.Equal(hidden ? null : "on", image!.sprite);

        // Vibration still follows the stored switch, toggle or not.
        VibratorManager.Trigger(2);
        Assert.Equal(new[] { "createOneShot 40 120", "vibrate effect" }, world.vibrator.Vibrations);
    }

    [Fact]
    public void TheToggleButtonFlipsTheSwitchAndTapsOnlyWhenTurningOn()
    {
        UIButton? button = null;
        UIImage? image = null;
        // Nothing is stored, so the switch starts on and the first click turns it off.
        using var world = new VibrationScene(build: WithToggle((b, i) => (button, image) = (b, i)));
        button!.Click();
        Assert.False(VibratorManager.VibratorEnable);
        Assert.Equal("off", image!.sprite);
        Assert.Empty(world.vibrator.Vibrations);
        Assert.Equal(0, world.store.GetInt(VibratorManager.VIBRATOR_ENABLE_KEY, 99));

        button.Click();
        Assert.True(VibratorManager.VibratorEnable);
        Assert.Equal("on", image.sprite);
        Assert.Equal(new[] { "createOneShot 20 40", "vibrate effect" }, world.vibrator.Vibrations);
    }

    /// <summary>
    /// The number before the comma is the generation: 9 and 10 pass and 8 does not. The iPad row
    /// has 13 and still fails, so a high number alone is not enough, and that answer is given
    /// without a log line.
    /// </summary>
    [Theory]
    [InlineData("iPhone10,3", true)]
    [InlineData("iPhone9,1", true)]
    [InlineData("iPhone8,1", false)]
    [InlineData("iPad13,1", false)]
    public void TheTactileEngineTestReadsTheGenerationFromTheModel(string model, bool expected)
    {
        using var world = new VibrationScene(deviceModel: model);
        Assert.Equal(expected, VibratorManager.IsTapticEngine());
        Assert.Empty(world.Log);
    }

    /// <summary>
    /// These names hold no digits to read a generation from. The failure is caught and logged once
    /// and the answer is false, so a caller needs no handling of its own.
    /// </summary>
    [Theory]
    [InlineData("headless")]
    [InlineData("Mac")]
    public void AModelTextWithNoGenerationIsLoggedAndReadsAsNoTactileEngine(string model)
    {
        using var world = new VibrationScene(deviceModel: model);
        Assert.False(VibratorManager.IsTapticEngine());
        Assert.Single(world.Log);
    }

    /// <summary>
    /// Uses a plain HeadlessHost with no recorder, so the host's own bridge answers. The loop takes
    /// in types 0 to 6 and an unknown one on either side, and the direct AndroidTaptic calls
    /// follow. With no vibrator to be found, each must return without throwing or logging.
    /// </summary>
    [Fact]
    public void TheDesktopBridgeHasNoVibratorAndNeverComplains()
    {
        using var host = new HeadlessHost();
        host.Load(scene => new GameObject("VibratorManager", scene).AddComponent<VibratorManager>());
        for (int level = -1; level < 8; level++) VibratorManager.Trigger(level);
        AndroidTaptic.AndroidCancelVibrations();
        AndroidTaptic.Vibrate();
        AndroidTaptic.Vib();
        Assert.Null(AndroidTaptic.AndroidVibrator);
        Assert.Empty(host.LogLines);
    }
}
