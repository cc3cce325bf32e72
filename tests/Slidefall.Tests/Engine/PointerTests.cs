/*
 * Drives the pointer through a headless scene and checks who receives each press, drag, release
 * and hover. The constructor places a camera and three box colliders, and the PointerProbe on each
 * writes its events to the shared Journal, which the tests compare line by line. Canvas buttons
 * and images are added by the tests that need them, and are asked before the colliders behind
 * them. Press, Drag and Release on the host only queue input: it takes effect in the next
 * RunFrame, so their order and the frames between them are part of each case.
 */
using System.Numerics;
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

/// <summary>Writes "name down/drag/up at position" for every pointer event its collider gets.</summary>
internal sealed class PointerProbe : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>
    /// Writes the object's name, the event and its position, after checking that the event names
    /// this object's own collider. At must build the position text in the same way, or no expected
    /// line would match.
    /// </summary>
    void Note(string what, PointerEvent e)
    {
        Assert.Same(GameObject.GetComponent<BoxCollider>(), e.collider);
        Journal.Add(GameObject.name + " " + what + " at " + e.position);
    }

    public void OnPointerDown(PointerEvent e) => Note("down", e);

    public void OnDrag(PointerEvent e) => Note("drag", e);

    public void OnPointerUp(PointerEvent e) => Note("up", e);
}

public sealed class PointerTests : IDisposable
{
    /// <summary>
    /// The middle of the 1080 by 1920 screen, where the ray meets the near box first and the far
    /// box behind it.
    /// </summary>
    static readonly Vector2 _centre = new(540, 960);

    readonly HeadlessHost _host = World.NewHost();
    /// <summary>
    /// Filled by AddTarget under the object's name, so tests can press, hide or destroy a target by
    /// that name.
    /// </summary>
    readonly Dictionary<string, BoxCollider> _colliders = new();

    Scene Scene => _host.Scene;

    /// <summary>
    /// The camera stands at z -10 and looks towards positive z, so a smaller z is nearer. "near"
    /// and "far" lie on one line of sight and "side" stands three units to the right, clear of
    /// both.
    /// </summary>
    public PointerTests()
    {
        _host.Load(scene =>
        {
            var camera = World.Make(scene, "camera");
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>().fieldOfView = 60f;
            // Made first, but further away: distance decides, not creation order.
            AddTarget(scene, "far", new Vector3(0, 0, 3), 2f);
            AddTarget(scene, "near", Vector3.Zero, 1f);
            AddTarget(scene, "side", new Vector3(3, 0, 0), 1f);
        });
    }

    /// <summary>
    /// Makes a cube collider with edges of the given size, centred on the position, with a probe to
    /// record what it receives.
    /// </summary>
    void AddTarget(Scene scene, string name, Vector3 position, float size)
    {
        var o = World.Make(scene, name);
        o.Transform.Position = position;
        var collider = o.AddComponent<BoxCollider>();
        collider.size = new Vector3(size, size, size);
        o.AddComponent<PointerProbe>();
        _colliders[name] = collider;
    }

    public void Dispose() => _host.Dispose();

    static string At(Vector2 p) => " at " + p;

    /// <summary>
    /// A null name means that nothing is hit. In the second row the ray to (0.9, 0, 3) passes the
    /// near box at x 0.73 or less, outside its half width of 0.5 at the front face, and meets the
    /// front of the far box at x 0.83, inside its half width of 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, "near")]
    [InlineData(0.9f, 0f, 3f, "far")]   // past the near box's edge, still on the far one
    [InlineData(3f, 0.2f, 0f, "side")]
    [InlineData(0f, 5f, 0f, null)]
    public void APressGoesToTheNearestColliderUnderThePointer(float x, float y, float z, string? expected)
    {
        // Projects the world point through the camera, so the rows can be given in world units.
        var point = _host.ScreenPointOf(new Vector3(x, y, z));

        _host.Press(point);
        _host.RunFrame();

        if (expected == null)
        {
            Assert.Empty(Journal.Lines);
            Assert.Null(Scene.input.PressedCollider);
        }
        else
        {
            Assert.Equal(new[] { expected + " down" + At(point) }, Journal.Lines);
            Assert.Same(_colliders[expected], Scene.input.PressedCollider);
        }
    }

    [Fact]
    public void TheScreenCentreLooksAlongTheCamera()
    {
        // Uses fixed pixels rather than ScreenPointOf, so an error shared by projection and ray
        // cannot hide here.
        _host.Press(_centre);
        _host.RunFrame();

        Assert.Equal(new[] { "near down" + At(_centre) }, Journal.Lines);
    }

    [Fact]
    public void AnInactiveColliderTakesNoPressAndTheOneBehindItDoes()
    {
        _colliders["near"].GameObject.SetActive(false);

        _host.Press(_centre);
        _host.RunFrame();

        Assert.Equal(new[] { "far down" + At(_centre) }, Journal.Lines);
    }

    [Fact]
    public void APressStraightOnAColliderSkipsTheRay()
    {
        // A corner of the screen with no collider under it: a ray from here would find nothing,
        // yet the event still carries this position.
        var somewhere = new Vector2(5, 5);

        _host.Press(_colliders["far"], somewhere);
        _host.RunFrame();

        Assert.Equal(new[] { "far down" + At(somewhere) }, Journal.Lines);
    }

    [Fact]
    public void DragsFollowEveryFrameAndTheReleaseGoesToThePressedColliderWhereverThePointerIs()
    {
        var press = _host.ScreenPointOf(Vector3.Zero);
        var moved = press + new Vector2(40, 0);
        // Lies over the side box, which must stay silent: the collider that took the press keeps
        // the drags until the release.
        var overSide = _host.ScreenPointOf(new Vector3(3, 0, 0));
        var gone = new Vector2(1000, 10);

        _host.Press(press);
        _host.RunFrame();
        _host.Drag(moved);
        _host.RunFrame();
        _host.RunFrame(); // no movement: still a drag
        _host.Drag(overSide);
        _host.RunFrame();
        _host.Release(gone);
        _host.RunFrame();
        // Frames after the release must add no further event.
        _host.RunFrames(3);

        Assert.Equal(new[]
        {
            "near down" + At(press),
            "near drag" + At(moved),
            "near drag" + At(moved),
            "near drag" + At(overSide),
            // The release came from elsewhere: the collider is dragged there before it is let go.
            "near drag" + At(gone),
            "near up" + At(gone),
        }, Journal.Lines);
        Assert.False(Scene.input.IsDown);
        Assert.Null(Scene.input.PressedCollider);
    }

    [Fact]
    public void AReleaseTakesTheLastMotionOfItsFrame()
    {
        var press = _host.ScreenPointOf(Vector3.Zero);
        var first = press + new Vector2(20, 0);
        var last = press + new Vector2(75, 0);

        _host.Press(press);
        _host.RunFrame();
        _host.Drag(first);
        _host.RunFrame();
        // A quick flick: its last motion and the release reach one frame together.
        _host.Drag(last);
        // The release is at the same point as the last motion, so it brings no second drag; the
        // motion itself must still come before the up.
        _host.Release(last);
        _host.RunFrame();

        Assert.Equal(new[]
        {
            "near down" + At(press),
            "near drag" + At(first),
            "near drag" + At(last),
            "near up" + At(last),
        }, Journal.Lines);
    }

    [Fact]
    public void APressAndAReleaseInOneFrameAreBothDelivered()
    {
        // Both wait in the queue for one frame and come out in order, with no drag between them
        // since the pointer did not move.
        _host.Press(_centre);
        _host.Release(_centre);
        _host.RunFrame();

        Assert.Equal(new[] { "near down" + At(_centre), "near up" + At(_centre) }, Journal.Lines);
    }

    [Fact]
    public void AColliderDestroyedWhilePressedGetsNothingMore()
    {
        _host.Press(_centre);
        _host.RunFrame();
        // The pressed collider is gone before the drag and the release arrive. Neither may reach
        // it, nor pass on to the far box behind.
        Scene.Destroy(_colliders["near"].GameObject);
        _host.Drag(_centre + new Vector2(5, 0));
        _host.RunFrame();
        _host.Release();
        _host.RunFrames(2);

        Assert.Equal(new[] { "near down" + At(_centre) }, Journal.Lines);
    }

    /// <summary>
    /// Made after the scene has loaded. Canvases with equal sort order stack by creation, so the
    /// order of calls to this method matters.
    /// </summary>
    GameObject NewCanvas(int sortOrder = 0)
    {
        var o = World.Make(Scene, "canvas");
        o.AddComponent<Canvas>().sortOrder = sortOrder;
        return o;
    }

    /// <summary>
    /// With no offset or anchor set, the button is centred on the screen: a size of 200 by 200
    /// reaches 100 pixels each way from _centre. Its click goes to the same Journal as the probes'
    /// events, so one comparison covers both.
    /// </summary>
    UIButton NewButton(GameObject canvas, string name, Vector2 size)
    {
        var button = World.Make(Scene, name, canvas.Transform).AddComponent<UIButton>();
        button.size = size;
        button.AddListener(() => Journal.Add(name + " clicked"));
        return button;
    }

    /// <summary>
    /// Covers the whole screen, and the world behind it, unless the caller changes its size or
    /// offset. It lies above what was made before it on the same canvas.
    /// </summary>
    UIImage NewImage(GameObject canvas, bool blocks)
    {
        var image = World.Make(Scene, "image", canvas.Transform).AddComponent<UIImage>();
        image.size = new Vector2(1080, 1920);
        image.blocksPointer = blocks;
        return image;
    }

    [Fact]
    public void ACanvasButtonTakesThePressFirstAndClicksOnAReleaseOverIt()
    {
        var button = NewButton(NewCanvas(), "ok", new Vector2(200, 200));

        _host.Press(_centre);
        _host.RunFrame();
        Assert.True(button.IsPressed);
        Assert.True(button.IsHovered);
        // Both this point and the release at (90, 90) from the centre stay inside the button's 100
        // pixel reach, so the press stays a click.
        _host.Drag(_centre + new Vector2(60, -60));
        _host.RunFrame();
        // The near box lies right behind the button and must hear nothing of the press or the
        // drag.
        Assert.Empty(Journal.Lines);
        _host.Release(_centre + new Vector2(90, 90));
        _host.RunFrame();

        Assert.Equal(new[] { "ok clicked" }, Journal.Lines);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void AReleaseOffTheButtonIsNoClickAndReachesNoCollider()
    {
        var button = NewButton(NewCanvas(), "ok", new Vector2(200, 200));

        _host.Press(_centre);
        _host.RunFrame();
        // The release is over the side box, but the canvas took the press, so no collider gets an
        // up.
        _host.Release(_host.ScreenPointOf(new Vector3(3, 0, 0)));
        _host.RunFrames(2);

        Assert.Empty(Journal.Lines);
        Assert.False(button.IsPressed);
        Assert.False(button.IsHovered);
    }

    [Fact]
    public void APressBesideTheButtonReachesTheCollider()
    {
        NewButton(NewCanvas(), "ok", new Vector2(200, 200));
        var side = _host.ScreenPointOf(new Vector3(3, 0, 0));

        _host.Press(side);
        _host.RunFrame();

        Assert.Equal(new[] { "side down" + At(side) }, Journal.Lines);
    }

    /// <summary>
    /// The image is made after the button and so lies above it. When it blocks, neither the button
    /// nor the world gets the press; when it does not, the press falls to the button if there is
    /// one, and else to the near box.
    /// </summary>
    [Theory]
    [InlineData(false, true, "nothing")]
    [InlineData(false, false, "near down")]
    [InlineData(true, true, "nothing")]
    [InlineData(true, false, "under clicked")]
    public void ABlockingImageStopsThePress(bool buttonUnderneath, bool blocks, string expected)
    {
        var canvas = NewCanvas();
        if (buttonUnderneath) NewButton(canvas, "under", new Vector2(200, 200));
        NewImage(canvas, blocks);

        _host.Press(_centre);
        _host.RunFrame();
        _host.Release(_centre);
        _host.RunFrame();

        var lines = string.Join("; ", Journal.Lines);
        // Only the first event counts, without its position: "near down at ...; near up at ..." is
        // cut at the first " at " to "near down".
        Assert.Equal(expected, lines.Length == 0 ? "nothing" : lines.Split(" at ")[0]);
    }

    [Fact]
    public void AButtonAboveABlockingImageStillClicks()
    {
        var canvas = NewCanvas();
        // Made before the button, so it lies below it and stops only what the button does not
        // take.
        NewImage(canvas, blocks: true);
        NewButton(canvas, "above", new Vector2(200, 200));

        _host.Press(_centre);
        _host.RunFrame();
        _host.Release(_centre);
        _host.RunFrame();

        Assert.Equal(new[] { "above clicked" }, Journal.Lines);
    }

    [Theory]
    [InlineData(10, 0, false)] // the overlay's canvas sorts above the button's, though it was made first
    [InlineData(0, 10, true)]
    [InlineData(0, 0, true)]   // same order: the later canvas is on top
    public void CanvasesStackBySortOrder(int overlaySort, int buttonSort, bool clicks)
    {
        NewImage(NewCanvas(overlaySort), blocks: true);
        NewButton(NewCanvas(buttonSort), "ok", new Vector2(200, 200));

        _host.Press(_centre);
        _host.RunFrame();
        _host.Release(_centre);
        _host.RunFrame();

        Assert.Equal(clicks, Journal.Lines.Contains("ok clicked"));
        // Whichever canvas is on top, the button or the blocking image takes the press, so it
        // never reaches the near box.
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("near", StringComparison.Ordinal));
    }

    [Fact]
    public void HoverFollowsAMovingPointer()
    {
        var button = NewButton(NewCanvas(), "ok", new Vector2(200, 200));
        var results = new List<bool>();
        // The button reaches 100 pixels from the centre: 300 to the right is outside, (90, -90) is
        // just inside and (10, 10) is far off. The repeated point checks that a motion to the same
        // place changes nothing.
        foreach (var point in new[] { _centre, _centre + new Vector2(300, 0), _centre + new Vector2(300, 0), _centre + new Vector2(90, -90), new Vector2(10, 10) })
        {
            _host.Drag(point);
            _host.RunFrame();
            results.Add(button.IsHovered);
            _host.RunFrames(3); // a still pointer keeps what it found
            Assert.Equal(results[^1], button.IsHovered);
        }

        Assert.Equal(new[] { true, false, false, true, false }, results);
    }

    /// <summary>
    /// The pointer rests at one point while the button changes. Each case must make the button
    /// hovered without any new pointer input, so the hover has to be looked up again when the
    /// canvas changes.
    /// </summary>
    [Theory]
    [InlineData("offset")]
    [InlineData("anchor")]
    [InlineData("size")]
    [InlineData("scale tween")]
    [InlineData("parent element moved")]
    [InlineData("shown")]
    [InlineData("made interactable")]
    [InlineData("enabled")]
    [InlineData("screen resized")]
    public void HoverFollowsAButtonThatComesUnderAStillPointer(string how)
    {
        var canvas = NewCanvas();
        var panel = World.Make(Scene, "panel", canvas.Transform).AddComponent<UIImage>();
        panel.size = new Vector2(1080, 1920);
        var button = World.Make(Scene, "ok", panel.Transform).AddComponent<UIButton>();
        button.size = new Vector2(200, 200);
        // Lies (360, 740) from the centre, well outside a button of 200 by 200 placed there.
        var still = new Vector2(900, 1700);
        // In these three cases the button is under the pointer from the start, but hidden, not
        // interactable or disabled, so it cannot be hovered yet.
        bool startsUnder = how is "shown" or "made interactable" or "enabled";
        if (startsUnder) button.offset = still - _centre;
        if (how == "shown") button.GameObject.SetActive(false);
        if (how == "made interactable") button.interactable = false;
        if (how == "enabled") button.Enabled = false;
        // Puts the button at x 900 on the panel's top edge, y 1920. Its lower edge is at 1820,
        // still above the pointer at 1700.
        if (how == "screen resized") button.anchor = new Vector2(900f / 1080f, 1f);
        _host.Drag(still);
        _host.RunFrames(3);
        // Without this check, a case whose button was hovered from the start would pass without
        // testing anything.
        Assert.False(button.IsHovered);

        switch (how)
        {
            case "offset": button.offset = still - _centre; break;
            case "anchor": button.anchor = new Vector2(900f / 1080f, 1700f / 1920f); break;
            // Half of 2000 is 1000, which covers the distance of 360 across and 740 up from the
            // centre.
            case "size": button.size = new Vector2(2000, 2000); break;
            // The button reaches the pointer once its scale passes 7.4, as 100 times 7.4 is 740.
            // This happens part way through the tween, so hover must follow each step of it.
            case "scale tween": Tweens.ScaleTo(button.Transform, new Vector3(20, 20, 1), 0.2f); break;
            // Only the parent moves; the button's own values stay as they were.
            case "parent element moved": panel.offset = still - _centre; break;
            case "shown": button.GameObject.SetActive(true); break;
            case "made interactable": button.interactable = true; break;
            case "enabled": button.Enabled = true; break;
            case "screen resized":
                // The button sits on the panel's top edge, 220 above the pointer; a shorter screen lowers the panel's centre by as much.
                Scene.platform.screenHeight = 1480;
                break;
            default: throw new ArgumentException(how);
        }
        // Enough frames for the scale tween to carry the button's edge past the pointer; the other
        // cases change at once.
        _host.RunFrames(15);

        Assert.True(button.IsHovered, how);
    }

    [Fact]
    public void HoverLeavesAButtonDestroyedUnderAStillPointer() =>
        HoverLeavesAButtonThatGoesFromUnderAStillPointer((button, cover) => Scene.Destroy(button.GameObject));

    [Fact]
    public void HoverLeavesAButtonHiddenUnderAStillPointer() =>
        HoverLeavesAButtonThatGoesFromUnderAStillPointer((button, cover) => button.GameObject.SetActive(false));

    /// <summary>
    /// The new image joins the button's own canvas after it, and so lies above it.
    /// </summary>
    [Fact]
    public void HoverLeavesAButtonCoveredByABlockingImage() =>
        HoverLeavesAButtonThatGoesFromUnderAStillPointer((button, cover) => NewImage(button.Transform.Parent!.GameObject, blocks: true));

    [Fact]
    public void HoverLeavesAButtonUnderACanvasSortedAboveIt() =>
        HoverLeavesAButtonThatGoesFromUnderAStillPointer((button, cover) => cover.Transform.Parent!.GameObject.GetComponent<Canvas>()!.sortOrder = 5);

    /// <summary>
    /// Starts with a hovered button and a still pointer, lets goAway take the button out of reach,
    /// and expects the hover to end without pointer input. The cover is there for the case that
    /// raises its canvas.
    /// </summary>
    void HoverLeavesAButtonThatGoesFromUnderAStillPointer(Action<UIButton, UIImage> goAway)
    {
        var button = NewButton(NewCanvas(), "ok", new Vector2(200, 200));
        // Sort order -1 keeps the cover below the button's canvas until a test raises it, so the
        // first hover check can pass.
        var cover = NewImage(NewCanvas(-1), blocks: true);
        _host.Drag(_centre);
        _host.RunFrames(2);
        Assert.True(button.IsHovered);

        goAway(button, cover);
        _host.RunFrames(2);

        Assert.False(button.IsHovered);
    }

    [Fact]
    public void ThePointerKnowsWhenItIsOverTheCanvasAndCountsEveryFreshLook()
    {
        var button = NewButton(NewCanvas(), "ok", new Vector2(200, 200));
        var cover = NewImage(NewCanvas(), blocks: false);
        cover.size = new Vector2(300, 300);
        // Moves the image to x -10 to 290, clear of the button at 440 to 640, so each can be
        // looked at alone.
        cover.offset = new Vector2(-400, 0);
        var input = Scene.input;

        _host.Drag(_centre);
        _host.RunFrame();
        Assert.True(input.OverCanvas);
        // Keeps the count so far: later checks compare against it, since only a rise or a
        // standstill matters and not the number itself.
        int looks = input.HoverLooks;
        // A still pointer over a still canvas looks no more.
        _host.RunFrames(3);
        Assert.Equal(looks, input.HoverLooks);

        // Over an image that lets the pointer through: not over the canvas; once it stops the pointer: over it.
        _host.Drag(_centre + new Vector2(-400, 0));
        _host.RunFrame();
        Assert.False(input.OverCanvas);
        Assert.True(input.HoverLooks > looks);
        looks = input.HoverLooks;
        // The pointer stays where it is; the change to the image alone must cause a fresh look.
        cover.blocksPointer = true;
        _host.RunFrame();
        Assert.True(input.OverCanvas);
        Assert.True(input.HoverLooks > looks);

        // With the button hidden, the centre has no canvas element left, as the cover lies off to
        // the left.
        button.GameObject.SetActive(false);
        _host.Drag(_centre);
        _host.RunFrame();
        Assert.False(input.OverCanvas);
    }

    [Fact]
    public void WhilePausedTheWorldGetsNoPressAndNoDragButTheCanvasStillClicks()
    {
        var button = NewButton(NewCanvas(), "menu", new Vector2(200, 200));
        var side = _host.ScreenPointOf(new Vector3(3, 0, 0));
        // A pause holds back presses and drags for the world, while the canvas must go on working
        // so that a menu can be used.
        Scene.pause.Pause(PauseReason.Menu);

        _host.Press(side);
        _host.RunFrame();
        _host.Drag(side + new Vector2(30, 0));
        _host.RunFrame();
        _host.Release();
        _host.RunFrame();
        // The whole press, drag and release over the side box left no trace, not even a held
        // collider.
        Assert.Null(Scene.input.PressedCollider);
        _host.Press(_centre);
        _host.Release(_centre);
        _host.RunFrame();

        Assert.Equal(new[] { "menu clicked" }, Journal.Lines);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void ADragUnderWayStopsFollowingWhilePausedAndItsReleaseStillArrives()
    {
        var press = _host.ScreenPointOf(Vector3.Zero);
        _host.Press(press);
        _host.RunFrame();
        // The press was taken before the pause, so the near box is still owed its release.
        Scene.pause.Pause(PauseReason.FocusLost);
        _host.Drag(press + new Vector2(40, 0));
        _host.RunFrames(3);
        _host.Release(press + new Vector2(50, 0));
        _host.RunFrame();

        // The release is away from the press, yet no drag comes before the up, unlike when the
        // game is running.
        Assert.Equal(new[] { "near down" + At(press), "near up" + At(press + new Vector2(50, 0)) }, Journal.Lines);
        Assert.False(Scene.input.IsDown);
    }

    [Theory]
    [InlineData(true, true, false, CursorShape.Hand)]
    [InlineData(true, false, false, CursorShape.Default)]  // not interactable
    [InlineData(false, true, false, CursorShape.Default)]  // the pointer is elsewhere
    [InlineData(true, true, true, CursorShape.Default)]    // a blocking image lies over the button
    public void AButtonUnderThePointerAsksForAHand(bool over, bool interactable, bool covered, CursorShape expected)
    {
        var canvas = NewCanvas();
        var button = NewButton(canvas, "ok", new Vector2(200, 200));
        button.interactable = interactable;
        if (covered) NewImage(canvas, blocks: true);

        _host.Drag(over ? _centre : new Vector2(40, 40));
        _host.RunFrame();

        Assert.Equal(expected, Scene.input.Cursor);
    }

    [Fact]
    public void AHeldButtonKeepsTheHandUntilItsReleaseAndThenTheArrowComesBack()
    {
        NewButton(NewCanvas(), "ok", new Vector2(200, 200));
        _host.Press(_centre);
        _host.RunFrame();
        // Moves off the button while it is held: the hand stays because of the press, not because
        // of what lies under the pointer.
        _host.Drag(new Vector2(40, 40));
        _host.RunFrame();
        Assert.Equal(CursorShape.Hand, Scene.input.Cursor);

        _host.Release();
        _host.RunFrame();
        Assert.Equal(CursorShape.Default, Scene.input.Cursor);
    }

    [Fact]
    public void TheStrongestShapeAskedForInAFrameWinsAndAsksLastOneFrame()
    {
        var asks = new List<CursorShape>();
        var asker = World.Make(Scene, "asker").AddComponent<Recorder>();
        asker.recordUpdates = false;
        // Asks again for each shape in the list on every update, so the test changes the requests
        // between frames by editing the list.
        asker.onUpdate = r =>
        {
            foreach (var shape in asks) r.Scene.input.RequestCursor(shape);
        };
        NewButton(NewCanvas(), "ok", new Vector2(200, 200));
        _host.Drag(_centre);

        // Default is asked for after Grabbing and the hovered button asks for a hand, yet Grabbing
        // wins: strength decides, not order.
        asks.AddRange(new[] { CursorShape.Grabbing, CursorShape.Default });
        _host.RunFrame();
        Assert.Equal(CursorShape.Grabbing, Scene.input.Cursor);

        // With no request left, the button's hand shows in the very next frame, so the earlier ask
        // did not linger.
        asks.Clear();
        _host.RunFrame();
        Assert.Equal(CursorShape.Hand, Scene.input.Cursor);

        _host.Drag(new Vector2(40, 40));
        _host.RunFrame();
        Assert.Equal(CursorShape.Default, Scene.input.Cursor);
    }

    [Fact]
    public void PastedTextReachesTheGameForOneFrameAndAVeryLongOneIsCutShort()
    {
        Scene.input.Paste("slidefall-replay:abc");
        // The text waits for the next frame and is gone again one frame later, so code that reads
        // it in an update sees it once.
        Assert.Null(Scene.input.PastedText);
        _host.RunFrame();
        Assert.Equal("slidefall-replay:abc", Scene.input.PastedText);
        _host.RunFrame();
        Assert.Null(Scene.input.PastedText);
        Scene.input.Paste(new string('x', PointerInput.MAX_PASTED_CHARS + 10));
        _host.RunFrame();
        // The cut leaves one character more than the limit, so a reader can still tell from the
        // length that the paste was too long.
        Assert.Equal(PointerInput.MAX_PASTED_CHARS + 1, Scene.input.PastedText!.Length);
    }
}
