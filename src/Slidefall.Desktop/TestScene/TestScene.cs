/*
 * Assembles a small scene from engine components, with Build as the entry point: it sets the frame
 * rate, places the camera and creates one TestSceneState before anything else that is interactive.
 * The state has to come first because the later steps store things in it: the cubes to double, the
 * click text and overlay to change, the sounds to play. Once Build has returned, the components do
 * the work: a click on the button reaches OnDoubleClicked, which calls Double on each cube in the
 * state's list.
 */
using System.Numerics;
using Slidefall.Engine;
using EngineColor = Slidefall.Engine.Color;

namespace Slidefall.Desktop;

/// <summary>
/// The host's own scene, to check the window before the game exists: four numbered cubes (one turned to
/// show its lit sides), a small rocket of primitive shapes, a title, a click counter, a button that
/// doubles the numbers, a sprite, a dimming overlay on the O key, looping music and a click sound.
/// A press on a cube writes "test scene: pointer down on NAME" to the log and throws sparks.
/// </summary>
public static class TestScene
{
    /// <summary>
    /// Uniform scale given to each cube object. The centres in the cubes table are 2.3 apart, so
    /// unit boxes at this scale leave a gap of 0.5 between unturned neighbours.
    /// </summary>
    public const float CUBE_SIZE = 1.8f;
    /// <summary>
    /// Distance from the camera to the plane z = 0, where the cube centres lie. The camera stands
    /// at negative z, so in this scene a smaller z is nearer to the viewer.
    /// </summary>
    public const float CAMERA_DISTANCE = 10f;

    public static readonly EngineColor background = EngineColor.FromBytes(24, 28, 42);

    /// <summary>
    /// Starting values for one cube. The name serves its object, its material and the log lines of
    /// TestCube; the number is both the first label text and the value that doubling starts from.
    /// </summary>
    public readonly record struct CubeLayout
    {
        public readonly string name;
        public readonly int number;
        public readonly EngineColor color;
        public readonly Vector3 position;
        public readonly Vector3 euler;

        public CubeLayout(string name, int number, EngineColor color, Vector3 position, Vector3 euler)
        {
            this.name = name;
            this.number = number;
            this.color = color;
            this.position = position;
            this.euler = euler;
        }
    }

    /// <summary>
    /// Build walks this table in order, so a new entry is enough to get another cube that can be
    /// pressed and doubled.
    /// </summary>
    public static readonly CubeLayout[] cubes =
    {
        new("Cube 2", 2, EngineColor.FromBytes(226, 70, 60), new Vector3(-1.15f, 1.0f, 0f), Vector3.Zero),
        new("Cube 4", 4, EngineColor.FromBytes(46, 170, 90), new Vector3(1.15f, 1.0f, 0f), Vector3.Zero),
        new("Cube 8", 8, EngineColor.FromBytes(52, 110, 220), new Vector3(-1.15f, -1.3f, 0f), Vector3.Zero),
        new("Cube 16", 16, EngineColor.FromBytes(240, 160, 30), new Vector3(1.15f, -1.3f, 0f), new Vector3(-20f, -28f, 0f)),
    };

    public static void Build(Scene scene)
    {
        scene.clock.TargetFrameRate = 60;

        var cameraObject = new GameObject("Main Camera", scene);
        cameraObject.Transform.Position = new Vector3(0f, 0f, -CAMERA_DISTANCE);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = background;

        // The state sits on an object of its own, outside the canvas, so hiding the overlay does
        // not switch off the component that listens for the O key.
        var counter = new GameObject("TestSceneState", scene).AddComponent<TestSceneState>();
        foreach (var layout in cubes) counter.cubes.Add(MakeCube(scene, layout));
        MakeRocket(scene, new Vector3(0f, 3.3f, 0f));
        BuildCanvas(scene, counter);
        BuildAudio(scene, counter);
    }

    static TestCube MakeCube(Scene scene, CubeLayout layout)
    {
        var o = new GameObject(layout.name, scene);
        o.Transform.Position = layout.position;
        o.Transform.LocalEulerAngles = layout.euler;
        o.Transform.LocalScale = new Vector3(CUBE_SIZE);
        o.AddComponent<BoxRenderer>().SharedMaterial = new Material(layout.name, layout.color);
        o.AddComponent<BoxCollider>();
        // Sparks start just in front of the face, where they can be seen.
        var sparks = new GameObject(layout.name + " sparks", scene);
        // The parent is set first, so the local position below counts in the cube's frame: -0.6 at
        // scale 1.8 puts the sparks 1.08 from the centre, and they follow the cube's rotation.
        sparks.Transform.SetParent(o.Transform, false);
        sparks.Transform.LocalPosition = new Vector3(0f, 0f, -0.6f);
        var burst = sparks.AddComponent<ParticleBurst>();
        burst.count = 18;
        burst.startColor = EngineColor.FromBytes(255, 236, 140);
        burst.endColor = EngineColor.FromBytes(255, 150, 60, 0);

        var labelObject = new GameObject(layout.name + " label", scene);
        labelObject.Transform.SetParent(o.Transform, false);
        // On a unit box -0.5 is exactly the front face, 0.9 from the centre after scaling.
        // WorldRenderer adds LABEL_LIFT, which keeps the text from lying in the face itself.
        labelObject.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        var label = labelObject.AddComponent<TextLabel>();
        label.fontSize = 8f;
        label.unitsPerPoint = 0.075f;
        label.text = layout.number.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var cube = o.AddComponent<TestCube>();
        // Must match the label text set above, because Double rewrites the text from this number
        // and nothing else keeps the two in step.
        cube.number = layout.number;
        cube.label = label;
        cube.burst = burst;
        return cube;
    }

    /// <summary>
    /// The parts are placed in the root's frame, so its tilt of -20 turns them as one body. The
    /// cylinder ends at y = 0.55, where the cone begins (0.8 - 0.25). The window reaches z = -0.31,
    /// past the body's radius of 0.25, so it stands out from the surface.
    /// </summary>
    static void MakeRocket(Scene scene, Vector3 position)
    {
        var root = new GameObject("Rocket", scene);
        root.Transform.Position = position;
        root.Transform.LocalEulerAngles = new Vector3(0f, 0f, -20f);
        Shape(scene, root, "body", ShapeKind.Cylinder, new Vector3(0f, 0f, 0f), new Vector3(0.5f, 1.1f, 0.5f), EngineColor.FromBytes(225, 230, 240));
        Shape(scene, root, "nose", ShapeKind.Cone, new Vector3(0f, 0.8f, 0f), new Vector3(0.5f, 0.5f, 0.5f), EngineColor.FromBytes(226, 70, 60));
        Shape(scene, root, "window", ShapeKind.Sphere, new Vector3(0f, 0.15f, -0.2f), new Vector3(0.22f), EngineColor.FromBytes(80, 170, 240));
        Shape(scene, root, "fin", ShapeKind.Cube, new Vector3(0f, -0.45f, 0f), new Vector3(0.9f, 0.25f, 0.08f), EngineColor.FromBytes(226, 70, 60));
    }

    /// <summary>
    /// Size goes into the renderer, not the transform, and no collider is added, unlike for the
    /// cubes.
    /// </summary>
    static void Shape(Scene scene, GameObject parent, string name, ShapeKind kind, Vector3 localPosition, Vector3 size, EngineColor color)
    {
        var o = new GameObject(name, scene);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        var shape = o.AddComponent<ShapeRenderer>();
        shape.shape = kind;
        shape.size = size;
        shape.SharedMaterial = new Material(name, color);
    }

    static void BuildCanvas(Scene scene, TestSceneState state)
    {
        var root = new GameObject("Canvas", scene);
        root.AddComponent<Canvas>();

        Element<UIText>(scene, root, "title", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1000f, 90f), t =>
        {
            t.text = "Slidefall test scene";
            t.fontSize = 64f;
        });
        Element<UIImage>(scene, root, "star", new Vector2(0f, 1f), new Vector2(70f, -200f), new Vector2(80f, 80f), i =>
        {
            i.sprite = "star";
            i.color = EngineColor.FromBytes(250, 214, 90);
        });
        // Kept in the state so that OnDoubleClicked can rewrite it; the starting text follows the
        // same "Clicks: " form used there.
        state.clicksText = Element<UIText>(scene, root, "clicks", new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(900f, 60f), t =>
        {
            t.text = "Clicks: 0";
            t.fontSize = 48f;
            t.color = EngineColor.FromBytes(170, 180, 205);
        });

        var plate = Element<UIImage>(scene, root, "doubleButton", new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(560f, 150f), i =>
        {
            i.color = EngineColor.FromBytes(46, 160, 90);
            i.cornerRadius = 40f;
        });
        var button = plate.GameObject.AddComponent<UIButton>();
        // The button takes a copy of the plate's placement. Moving or resizing the plate later
        // would leave the button's area behind unless both are changed.
        button.anchor = plate.anchor;
        button.offset = plate.offset;
        button.size = plate.size;
        button.AddListener(state.OnDoubleClicked);
        Element<UIText>(scene, plate.GameObject, "label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 100f), t =>
        {
            t.text = "Double";
            t.fontSize = 64f;
        });

        var overlay = Element<UIImage>(scene, root, "overlay", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6000f, 8000f), i =>
        {
            i.color = new EngineColor(0f, 0f, 0f, 0.6f);
            i.blocksPointer = true;
        });
        Element<UIText>(scene, overlay.GameObject, "overlayText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 120f), t =>
        {
            t.text = "Dimmed (press O)";
            t.fontSize = 80f;
        });
        // Hidden only after its text has been attached, so the overlay and its child are shown and
        // hidden together by the one switch in TestSceneState.Update.
        overlay.GameObject.SetActive(false);
        state.overlay = overlay.GameObject;
    }

    /// <summary>
    /// Creates an object under the parent and places its element. The setup callback runs last, so
    /// it can override the placement as well as set fields particular to T.
    /// </summary>
    static T Element<T>(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Action<T> setup)
        where T : CanvasElement, new()
    {
        var o = new GameObject(name, scene);
        o.Transform.SetParent(parent.Transform, false);
        var element = o.AddComponent<T>();
        element.anchor = anchor;
        element.offset = offset;
        element.size = size;
        setup(element);
        return element;
    }

    static void BuildAudio(Scene scene, TestSceneState state)
    {
        var music = state.GameObject.AddComponent<AudioSource>();
        music.clip = TestSounds.Music();
        music.loop = true;
        music.volume = 0.2f;
        music.playOnAwake = true;
        state.clickSound = TestSounds.Click();
        // The music source also plays the click: OnDoubleClicked passes clickSound to it as a
        // one-shot.
        state.sound = music;
    }
}
