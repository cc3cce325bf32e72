/*
 * Builds what bars are made of: one material per entry of GameContent.blockColors, and one
 * template per bar length, whose callback has Build assemble the root, body, labels and collider.
 */
using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Board;

namespace Slidefall.Game.Content;

/// <summary>Bar templates of 1 to 4 cells and the bar materials.</summary>
public static class BlockTemplates
{
    public static Material[] MakeMaterials()
    {
        var materials = new Material[GameContent.blockColors.Length];
        // Material i takes colour i, so one index picks the same entry in both arrays.
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material("Block" + i, GameContent.blockColors[i]);
        return materials;
    }

    public static Template[] Make(Material defaultMaterial)
    {
        var templates = new Template[GameContent.MAX_BLOCK_LENGTH];
        for (int i = 0; i < templates.Length; i++)
        {
            // A fresh local per pass: the lambda runs later, and capturing i would give every
            // template the loop's final value.
            int length = i + 1;
            templates[i] = new Template("Block" + length, scene => Build(scene, length, defaultMaterial));
        }
        return templates;
    }

    // The root is the leftmost cell; the body, labels and collider extend to the right from it.
    static GameObject Build(Scene scene, int length, Material material)
    {
        const float K = GameContent.POS_K;
        var root = new GameObject("Block" + length, scene);
        var block = root.AddComponent<BlockController>();
        block.length = length;
        // Midpoint of the first and last cell centres: length 3 has cells at 0, K and 2K, so K;
        // length 1 gives 0.
        float middle = (length - 1) * K * 0.5f;
        var body = SceneParts.Box(scene, root, "cube", new Vector3(middle, 0f, 0f),
            new Vector3(length * K - GameContent.BLOCK_GAP, K - GameContent.BLOCK_GAP, GameContent.BLOCK_DEPTH), material);
        block.cube = body.GameObject;
        float front = -GameContent.BLOCK_DEPTH * 0.5f - GameContent.LABEL_LIFT;
        for (int i = 0; i < length; i++)
        {
            var label = SceneParts.Label(scene, root, "num" + i, new Vector3(i * K, 0f, front), 9f, Color.White);
            label.maxWidth = GameContent.CELL_LABEL_WIDTH;
            label.minPixelHeight = GameContent.CELL_LABEL_MIN_PIXELS;
            label.narrowest = GameContent.CELL_LABEL_NARROWEST;
            // Added left to right, so the list index is the cell's offset from the root.
            block.cellLabels.Add(label);
        }
        var collider = root.AddComponent<BoxCollider>();
        collider.center = new Vector3(middle, 0f, 0f);
        // Spans whole cells, without the BLOCK_GAP taken off the body, so it also covers the
        // visible gap around the bar.
        collider.size = new Vector3(length * K, K, GameContent.BLOCK_DEPTH);
        return root;
    }
}
