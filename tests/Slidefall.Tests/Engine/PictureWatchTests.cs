/*
 * Checks when PictureWatch says a scene must be drawn again. Changed compares the scene with what
 * it saw at its last call and remembers the new state, so each call is also the baseline for the
 * next one. The constructor builds a scene with one of each kind of drawn thing and takes the
 * first look; the theory then applies one named change at a time through Apply. The last test runs
 * the whole game instead and counts the frames that would be drawn.
 */
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Settings;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Engine;

/// <summary>A window leaves its picture on screen while it would draw the same: every change a player could see draws again.</summary>
public sealed class PictureWatchTests : IDisposable
{
    readonly HeadlessHost _host = World.NewHost();
    readonly PictureWatch _watch = new();
    BoxRenderer _box = null!;
    ShapeRenderer _shape = null!;
    TextLabel _label = null!;
    ParticleBurst _burst = null!;
    UIImage _image = null!;
    UIText _text = null!;
    UINumberText _number = null!;
    UIButton _button = null!;
    Camera _camera = null!;
    GameObject _panel = null!;

    Scene Scene => _host.Scene;

    /// <summary>
    /// Leaves a loaded scene that has run one frame and been looked at once, so a test starts from
    /// a known picture.
    /// </summary>
    public PictureWatchTests()
    {
        _host.Load(s =>
        {
            _camera = World.Make(s, "camera").AddComponent<Camera>();
            _box = World.Make(s, "box").AddComponent<BoxRenderer>();
            _box.SharedMaterial = new Material("cell", new Color(0.5f, 0.5f, 0.5f, 1f));
            _shape = World.Make(s, "shape").AddComponent<ShapeRenderer>();
            _label = World.Make(s, "label").AddComponent<TextLabel>();
            _label.text = "16";
            _burst = World.Make(s, "burst").AddComponent<ParticleBurst>();
            var canvas = World.Make(s, "canvas");
            canvas.AddComponent<Canvas>();
            _panel = World.Make(s, "panel", canvas.Transform);
            _image = _panel.AddComponent<UIImage>();
            _text = World.Make(s, "title", _panel.Transform).AddComponent<UIText>();
            _text.text = "Menu";
            _number = World.Make(s, "score", _panel.Transform).AddComponent<UINumberText>();
            _button = World.Make(s, "resume", _panel.Transform).AddComponent<UIButton>();
        });
        _host.RunFrame();
        // With nothing remembered yet, the first look counts as a change.
        Assert.True(_watch.Changed(Scene));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each name here needs a case in Apply; a name without one throws there and fails its test.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "box moved", "box recoloured", "box lit", "box resized", "box outlined", "shape changed", "label retexted", "label recoloured",
        "label kept readable", "text wrapped",
        "burst played", "image recoloured", "image rounded", "image given a sprite", "text retexted", "number changed",
        "button hovered", "button pressed", "button focused", "button disabled", "panel moved", "panel scaled",
        "panel hidden", "camera moved", "camera zoomed", "background changed", "screen resized", "object made",
    };

    /// <summary>
    /// Makes one visible change without running a frame or looking. Each value must differ from
    /// what the constructor left, or the picture would stay the same and the test would fail.
    /// </summary>
    void Apply(string change)
    {
        switch (change)
        {
            // A step as small as a hundredth of a unit must already count.
            case "box moved": _box.Transform.LocalPosition += new Vector3(0.01f, 0f, 0f); break;
            case "box recoloured": _box.Material.BaseColor = new Color(1f, 0f, 0f, 1f); break;
            case "box lit": _box.highlight = 0.3f; break;
            case "box resized": _box.size = new Vector3(2f, 1f, 1f); break;
            case "box outlined": _box.outline = Color.White; break;
            case "label kept readable": _label.minPixelHeight = 21f; break;
            case "text wrapped": _text.wrap = true; break;
            case "shape changed": _shape.shape = ShapeKind.Cone; break;
            case "label retexted": _label.text = "32"; break;
            case "label recoloured": _label.color = new Color(0f, 0f, 0f, 1f); break;
            case "burst played": _burst.Play(); break;
            case "image recoloured": _image.color = new Color(0.2f, 0.2f, 0.3f, 1f); break;
            case "image rounded": _image.cornerRadius = 12f; break;
            case "image given a sprite": _image.sprite = "star"; break;
            case "text retexted": _text.text = "Paused"; break;
            case "number changed": _number.Value = 136; break;
            case "button hovered": _button.IsHovered = true; break;
            case "button pressed": _button.IsPressed = true; break;
            case "button focused": _button.IsFocused = true; break;
            case "button disabled": _button.interactable = false; break;
            case "panel moved": _image.offset = new Vector2(0f, 3f); break;
            case "panel scaled": _panel.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f); break;
            case "panel hidden": _panel.SetActive(false); break;
            case "camera moved": _camera.Transform.LocalPosition = new Vector3(0f, 0f, -3f); break;
            case "camera zoomed": _camera.fieldOfView = 50f; break;
            case "background changed": _camera.backgroundColor = new Color(0.1f, 0.1f, 0.2f, 1f); break;
            case "screen resized": Scene.platform.screenWidth = 1000; break;
            case "object made": World.Make(Scene, "popup").AddComponent<TextLabel>().text = "+8"; break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeThatShowsDrawsAgainAndTheFrameAfterItDoesNot(string change)
    {
        _host.RunFrame();
        // Shows that an idle frame changes nothing, so the change found below can only come from
        // Apply.
        Assert.False(_watch.Changed(Scene));
        Apply(change);
        _host.RunFrame();
        // This look also stores the changed picture, which is why the next frame can be found
        // still.
        Assert.True(_watch.Changed(Scene), change);
        _host.RunFrames(1);
        // A played burst moves on its own until it has burnt out.
        if (change != "burst played") Assert.False(_watch.Changed(Scene), change);
    }

    [Fact]
    public void APictureForgottenDrawsAgainAndAChangeUndoneBeforeTheNextLookDrawsNothing()
    {
        // Nothing in the scene has changed since the constructor's look, so only the forgetting
        // can make the next look answer true.
        _watch.Forget();
        Assert.True(_watch.Changed(Scene));
        // The text goes from "Menu" to "Paused" and back between two looks. The watch must compare
        // values, since a flag raised by each assignment would ask for a needless draw.
        _text.text = "Paused";
        _text.text = "Menu";
        Assert.False(_watch.Changed(Scene));
    }

    [Fact]
    public void TheGameUnderAnOpenMenuOrAtRestWithReducedMotionIsStillAndWithMotionItIsNot()
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt(SettingsManager.REDUCED_MOTION_KEY, 1);
        using (var still = GameHarness.Ready(1, preferences))
        {
            var watch = new PictureWatch();
            // The hint shows after ten idle seconds and, with reduced motion, glides once and stays.
            still.Seconds(13);
            // The result is dropped: this look only sets the baseline for the 600 frames counted
            // below.
            watch.Changed(still.Scene);
            int changed = 0;
            for (int i = 0; i < 600; i++)
            {
                still.Frames(1);
                // Looking after each single frame catches a change that a later frame would undo.
                if (watch.Changed(still.Scene)) changed++;
            }
            Assert.Equal(0, changed);

            // Escape opens the menu; the two seconds let its opening finish before the new
            // baseline is taken.
            still.Keys("Escape");
            still.Seconds(2);
            watch.Changed(still.Scene);
            for (int i = 0; i < 600; i++)
            {
                still.Frames(1);
                // The count was just proved to be zero, so it can run on without a reset.
                if (watch.Changed(still.Scene)) changed++;
            }
            Assert.Equal(0, changed);
        }

        // Empty preferences leave reduced motion unset, so the game moves as usual.
        using var moving = GameHarness.Ready(1, new MemoryPreferences());
        var seen = new PictureWatch();
        seen.Changed(moving.Scene);
        int frames = 0;
        for (int i = 0; i < 60; i++)
        {
            // One frame per look, so 60 means that not a single frame could have been skipped.
            moving.Frames(1);
            if (seen.Changed(moving.Scene)) frames++;
        }
        // The target block breathes.
        Assert.Equal(60, frames);
    }
}
