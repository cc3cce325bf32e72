/*
 * Checks how a scene's panels share out the keys and the mouse: which button has the focus, what
 * Enter, Esc and a press beside the plate do, and when an open panel pauses the game. The Panels
 * helper builds each panel on its own canvas, where a higher sort order lies on top, and notes
 * each click by button name. Tests queue input on the headless host, run a frame so the scene
 * handles it, and then look at focus, clicks, open state or pause reasons. Watcher stands for the
 * game and shows which keys the panels let through.
 */
using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

/// <summary>Panels on a canvas, moved about with the keys and the mouse.</summary>
public class PanelNavigatorTests
{
    /// <summary>A canvas with panels over full-screen backdrops; each panel a plate of buttons in a column.</summary>
    sealed class Panels : IDisposable
    {
        public readonly HeadlessHost host = new(screenWidth: 1080, screenHeight: 1920);
        public readonly List<string> clicks = new();
        readonly Dictionary<string, UIButton> _buttons = new();

        public Scene Scene => host.Scene;

        public void Dispose() => host.Dispose();

        /// <summary>
        /// Buttons of all panels share one table, so a name used twice would hide the earlier
        /// button.
        /// </summary>
        public UIButton this[string name] => _buttons[name];

        public UIPanel Add(string name, int sortOrder, params string[] buttons)
        {
            UIPanel? made = null;
            host.Load(s =>
            {
                var root = new GameObject(name + "Canvas", s);
                root.AddComponent<Canvas>().sortOrder = sortOrder;
                var shade = new GameObject(name, s);
                shade.Transform.SetParent(root.Transform, false);
                var backdrop = shade.AddComponent<UIImage>();
                // Far larger than the 1080 by 1920 screen, so a press anywhere off the plate lands
                // on the backdrop.
                backdrop.size = new Vector2(6000f, 8000f);
                backdrop.blocksPointer = true;
                var plateObject = new GameObject("plate", s);
                plateObject.Transform.SetParent(shade.Transform, false);
                var plate = plateObject.AddComponent<UIImage>();
                plate.size = new Vector2(700f, 1000f);
                for (int i = 0; i < buttons.Length; i++)
                {
                    var o = new GameObject(buttons[i], s);
                    o.Transform.SetParent(plateObject.Transform, false);
                    var button = o.AddComponent<UIButton>();
                    button.anchor = new Vector2(0.5f, 1f);
                    // The buttons hang from the plate's top, 150 apart: offsets -100, -250, -400.
                    // At a height of 110 that leaves a gap of 40 between them.
                    button.offset = new Vector2(0f, -100f - 150f * i);
                    button.size = new Vector2(500f, 110f);
                    // A copy for the listener: it runs after the loop, when i has moved past the
                    // last button.
                    string label = buttons[i];
                    button.AddListener(() => clicks.Add(label));
                    _buttons[label] = button;
                }
                // The panel is added last, once its plate and buttons exist.
                made = shade.AddComponent<UIPanel>();
                made.body = plate;
            });
            return made!;
        }

        /// <summary>
        /// All the keys fall in one frame and are handled in their order, so one call can move the
        /// focus several times.
        /// </summary>
        public void Keys(params Key[] keys)
        {
            foreach (var k in keys) host.Key(k);
            host.RunFrame();
        }

        public string? Focused => Scene.panels.Focused?.GameObject.name;

        public Vector2 CentreOf(string button) => this[button].ComputeRect(Scene.platform.ReferenceSize).center;

        /// <summary>
        /// Press and release get a frame each, so the scene sees the button go down before it comes
        /// up.
        /// </summary>
        public void Click(Vector2 at)
        {
            host.Press(at);
            host.RunFrame();
            host.Release(at);
            host.RunFrame();
        }
    }

    [Theory]
    [InlineData(new Key[0], "a")]
    [InlineData(new[] { Key.Down }, "b")]
    [InlineData(new[] { Key.Tab, Key.Tab }, "d")] // c cannot be pressed
    [InlineData(new[] { Key.Down, Key.Down, Key.Down }, "a")] // round at the end
    [InlineData(new[] { Key.Up }, "d")] // and at the start
    [InlineData(new[] { Key.Right, Key.Left, Key.Left }, "d")] // no adjustable control: Left and Right move too
    public void TheKeysMoveTheFocusAmongThePanelsButtonsThatCanBePressed(Key[] keys, string focused)
    {
        using var panels = new Panels();
        panels.Add("menu", 0, "a", "b", "c", "d");
        // With c out, the ring is a, b, d: three Downs go to b, d and back to a, while Right,
        // Left, Left goes to b, a and round to d.
        panels["c"].interactable = false;
        panels.Keys(keys);
        Assert.Equal(focused, panels.Focused);
        Assert.True(panels[focused].IsFocused);
        // Single also fails when two buttons believe they have the focus.
        Assert.Single(new[] { "a", "b", "c", "d" }, name => panels[name].IsFocused);
    }

    [Fact]
    public void ShiftTabGoesBackAndAHiddenButtonIsPassedBy()
    {
        using var panels = new Panels();
        panels.Add("menu", 0, "a", "b", "c");
        panels["b"].GameObject.SetActive(false);
        // One Down from a lands on c, because b is hidden; Shift+Tab then passes b again on the
        // way back.
        panels.Keys(Key.Down);
        Assert.Equal("c", panels.Focused);
        panels.host.Scene.input.KeyPressed(Key.Tab, KeyModifiers.Shift);
        panels.host.RunFrame();
        Assert.Equal("a", panels.Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpaceClicksTheFocusedButtonOnceAndTheGameNeverSeesTheKey(Key key)
    {
        using var panels = new Panels();
        panels.Add("menu", 0, "a", "b");
        bool seen = false;
        // Down is watched as well, since moving the focus must use up its key just as clicking
        // does.
        panels.host.Load(s => new GameObject("game", s).AddComponent<Watcher>().onUpdate = input => seen |= input.GetKeyDown(key) || input.GetKeyDown(Key.Down));
        panels.host.Key(Key.Down);
        panels.host.Key(key);
        // A held key repeats; it clicks once.
        panels.host.Scene.input.KeyPressed(key, repeat: true);
        panels.host.RunFrame();
        // Down and the click key share a frame, so a click on b rather than a shows that the focus
        // moved first.
        Assert.Equal(new[] { "b" }, panels.clicks);
        Assert.False(seen);
    }

    // Runs while panels pause the game, as the game's menu does.
    sealed class Watcher : Behaviour
    {
        public Action<PointerInput>? onUpdate;

        public Watcher() => updatesWhilePaused = true;

        protected internal override void Update() => onUpdate?.Invoke(Scene.input);
    }

    [Fact]
    public void EscClosesAClosablePanelAndPassesOnPastOneThatMustBeAnswered()
    {
        using var panels = new Panels();
        var answer = panels.Add("answer", 0, "retry");
        answer.closable = false;
        var menu = panels.Add("menu", 10, "resume");
        bool escSeen = false;
        panels.host.Load(s => new GameObject("game", s).AddComponent<Watcher>().onUpdate = input => escSeen |= input.GetKeyDown(Key.Escape));

        // The menu lies on top with sort order 10, so the first Esc closes it and is used up
        // there. The second meets only the panel that is not closable and reaches the game.
        panels.Keys(Key.Escape);
        Assert.False(menu.IsOpen);
        Assert.False(escSeen);
        Assert.Equal("retry", panels.Focused);

        panels.Keys(Key.Escape);
        Assert.True(answer.IsOpen);
        Assert.True(escSeen);
    }

    [Fact]
    public void APressBesideAClosablePanelClosesItAndAPressOnItsPlateDoesNot()
    {
        using var panels = new Panels();
        var menu = panels.Add("menu", 0, "a");
        // 200 below the centre of the only button, which is 110 high, so the point lies on bare
        // plate.
        var onPlate = panels.CentreOf("a") + new Vector2(0f, -200f);
        panels.Click(onPlate);
        Assert.True(menu.IsOpen);
        Assert.Empty(panels.clicks);

        panels.Click(new Vector2(30f, 30f));
        Assert.False(menu.IsOpen);
        Assert.Empty(panels.clicks);

        menu.GameObject.SetActive(true);
        menu.closable = false;
        // The same press as before, so only closable can make the difference.
        panels.Click(new Vector2(30f, 30f));
        Assert.True(menu.IsOpen);
    }

    [Fact]
    public void ThePanelOnTopHasTheKeysAndTheOneUnderItGetsTheFocusBackWhereItWas()
    {
        using var panels = new Panels();
        var under = panels.Add("settings", 0, "volume", "close");
        panels.Keys(Key.Down);
        Assert.Equal("close", panels.Focused);

        var over = panels.Add("help", 5, "ok");
        Assert.Same(over, panels.Scene.panels.TopPanel);
        // No frame has been run by the test since the panel was added: the focus moves as soon as
        // it opens.
        Assert.Equal("ok", panels.Focused);
        Assert.False(panels["close"].IsFocused);
        panels.Keys(Key.Enter);
        Assert.Equal(new[] { "ok" }, panels.clicks);

        over.Close();
        Assert.Same(under, panels.Scene.panels.TopPanel);
        // The focus returns to the second button, where Down had left it, and not to the first.
        Assert.Equal("close", panels.Focused);

        // Opened afresh, it starts on its first button.
        under.Close();
        Assert.Null(panels.Focused);
        under.ResetFocus();
        under.GameObject.SetActive(true);
        Assert.Equal("volume", panels.Focused);
    }

    [Fact]
    public void TheMouseMovedOntoAButtonTakesTheFocusButAPanelOpeningUnderAStillMouseKeepsItsStart()
    {
        using var panels = new Panels();
        var menu = panels.Add("menu", 0, "a", "b", "c");
        menu.GameObject.SetActive(false);
        // The pointer is placed where c will appear while the menu is still hidden, so opening the
        // menu brings the button to the mouse without any movement.
        panels.host.Drag(panels.CentreOf("c"));
        panels.host.RunFrame();

        menu.GameObject.SetActive(true);
        panels.host.RunFrames(2);
        Assert.Equal("a", panels.Focused);

        panels.host.Drag(panels.CentreOf("b"));
        panels.host.RunFrame();
        Assert.Equal("b", panels.Focused);
    }

    sealed class Volume : Component, IAdjustable
    {
        public int level = 5;

        public void Adjust(int direction) => level += direction;
    }

    [Fact]
    public void AnAdjustableControlTakesLeftAndRightWhileFocused()
    {
        using var panels = new Panels();
        panels.Add("settings", 0, "volume", "close");
        var volume = panels["volume"].GameObject.AddComponent<Volume>();
        // Starting from 5, two steps up, one down and one up give 7, and the focus stays where it
        // is.
        panels.Keys(Key.Right, Key.Right, Key.Left, Key.Right);
        Assert.Equal(7, volume.level);
        Assert.Equal("volume", panels.Focused);
        // Down moves to "close", which cannot be adjusted, so Right moves the focus on, round to
        // "volume", and leaves the level at 7.
        panels.Keys(Key.Down, Key.Right);
        Assert.Equal(7, volume.level);
        Assert.Equal("volume", panels.Focused);
    }

    [Fact]
    public void APausingPanelPausesTheGameFromTheNextFrameUntilItClosesAndOneThatDoesNotLeavesItRunning()
    {
        using var panels = new Panels();
        var answer = panels.Add("answer", 0, "retry");
        // This panel stays open throughout, so each check that the game is running also covers an
        // open panel that does not pause.
        answer.pausesGame = false;
        var menu = panels.Add("menu", 5, "resume");
        menu.GameObject.SetActive(false);
        panels.host.RunFrame();
        Assert.False(panels.Scene.pause.IsPaused);

        menu.GameObject.SetActive(true);
        // Opening alone changes nothing yet; the pause is set when the next frame runs.
        Assert.False(panels.Scene.pause.IsPaused);
        panels.host.RunFrame();
        Assert.True(panels.Scene.pause.Has(PauseReason.Menu));
        double time = panels.host.Time;
        panels.host.RunFrames(30);
        Assert.Equal(time, panels.host.Time);

        // The frame that handles Esc also lifts the pause, with no further frame needed.
        panels.Keys(Key.Escape);
        Assert.False(panels.Scene.pause.IsPaused);
        // The window's reasons are its own.
        panels.Scene.pause.Pause(PauseReason.FocusLost);
        panels.host.RunFrame();
        // With no pausing panel open, a frame clears only the Menu reason and must leave FocusLost
        // in place.
        Assert.Equal(PauseReason.FocusLost, panels.Scene.pause.Reasons);
    }
}
