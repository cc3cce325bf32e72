using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Board;

/// <summary>
/// The bar templates and colours with the cycle that deals the colours out, the board geometry (cell
/// (x, y) stands at world (posK·x, posK·y)), and the fall durations.
/// </summary>
public sealed class BlockManager : MonoSingleton<BlockManager>
{
    public Template[] blockTemplates = Array.Empty<Template>();
    public float posK = 1f;
    public float posH;

    /// <summary>Fall durations in seconds by rows fallen.</summary>
    public float[] fallSeconds = (float[])gameFallSeconds.Clone();

    /// <summary>The game's own fall durations.</summary>
    public static readonly float[] gameFallSeconds = { 0.2f, 0.2f, 0.28f, 0.346f, 0.4f, 0.447f, 0.49f, 0.53f, 0.5657f, 0.6f };

    public Material[] materials = Array.Empty<Material>();

    /// <summary>Bars of each length (index 0: one cell) made when the scene is built, so that play takes them from the pool.</summary>
    public int[] barsReserved = Array.Empty<int>();

    BarPool? _bars;

    /// <summary>The bars in use and those waiting for their next use; the pool lives as long as the scene.</summary>
    public BarPool Bars => _bars ??= MakePool();

    protected override void Awake()
    {
        posH = posK * 0.5f;
        Bars.Reserve(barsReserved);
    }

    BarPool MakePool()
    {
        var parking = new GameObject("BarPool", Scene);
        parking.Transform.SetParent(Transform, false);
        return new BarPool(Scene, parking.Transform, () => blockTemplates);
    }

    /// <summary>A bar of <paramref name="length"/> cells, as new and unparented, from the pool; the caller sets its colour.</summary>
    public GameObject GetBlock(int length) => Bars.Take(length).GameObject;

    /// <summary>The material of a bar colour.</summary>
    public Material MaterialOf(int colour) => materials[colour];

    /// <summary>
    /// Gives bar colour i the colour <paramref name="colours"/>[i]. Every bar and the target block share
    /// these materials, so all of them, those on the board already included, show the new colours at once.
    /// </summary>
    public void ShowColours(Color[] colours)
    {
        int n = Math.Min(colours.Length, materials.Length);
        for (int i = 0; i < n; i++) materials[i].BaseColor = colours[i];
    }

    public Vector3 BoardPosition(int x, int y, float z) => new(posK * x, posK * y, z);

    /// <summary>The column a world x snaps to: the nearest, and the right-hand one exactly half-way.</summary>
    public int ColumnOf(float worldX) => (int)((worldX + posH) / posK);

    /// <summary>Fall duration for <paramref name="rows"/>; falls past the table take its last entry.</summary>
    public float FallTime(int rows) => fallSeconds[Math.Clamp(rows, 0, fallSeconds.Length - 1)];

}
