using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Board;

/// <summary>
/// The bar templates and colours with the cycle that deals the colours out, the board geometry (cell
/// (x, y) stands at world (posK·x, posK·y)), the fall durations and the drag scaling.
/// </summary>
public sealed class BlockManager : MonoSingleton<BlockManager>
{
    /// <summary>World units per 1000 pointer pixels, by level (rows, 3 and up share the last) and screen class (columns).</summary>
    public readonly float[][] dragSpeed =
    {
        new[] { 9.2f, 5.4f, 4.5f },
        new[] { 10.7f, 6.4f, 5.3f },
        new[] { 12.2f, 7.4f, 6.1f },
        new[] { 13.7f, 8.4f, 6.9f },
    };

    public Template[] blockTemplates = Array.Empty<Template>();
    public float posK = 1f;
    public float posH;

    /// <summary>Fall durations in seconds by rows fallen.</summary>
    public float[] fallSeconds = { 0.2f, 0.2f, 0.28f, 0.346f, 0.4f, 0.447f, 0.49f, 0.53f, 0.5657f, 0.6f };

    /// <summary>A release moved a bar to another column and the row this earns has not risen yet.</summary>
    public bool rowEarned;

    public Material[] materials = Array.Empty<Material>();

    /// <summary>The colour the next new bar takes: an index into <see cref="materials"/>. Kept across levels.</summary>
    public int nextColour;

    protected override void Awake() => posH = posK * 0.5f;

    /// <summary>A new unparented bar of <paramref name="length"/> cells; the caller sets its colour.</summary>
    public GameObject GetBlock(int length) => Scene.Instantiate(blockTemplates[length - 1]);

    /// <summary>The material of a bar colour.</summary>
    public Material MaterialOf(int colour) => materials[colour];

    public Vector3 BoardPosition(int x, int y, float z) => new(posK * x, posK * y, z);

    /// <summary>The column a world x snaps to: the nearest, and the right-hand one exactly half-way.</summary>
    public int ColumnOf(float worldX) => (int)((worldX + posH) / posK);

    /// <summary>Fall duration for <paramref name="rows"/>; falls past the table take its last entry.</summary>
    public float FallTime(int rows) => fallSeconds[Math.Clamp(rows, 0, fallSeconds.Length - 1)];

    /// <summary>Pointer pixels to world units at a level index and screen class.</summary>
    public float DragScale(int levelIndex, int screenClass) =>
        dragSpeed[Math.Clamp(levelIndex, 0, dragSpeed.Length - 1)][Math.Clamp(screenClass, 0, 2)] / 1000f;
}
