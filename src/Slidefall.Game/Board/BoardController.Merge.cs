using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Board;

// Merging: every group of two or more touching equal cells becomes one cell on its landing cell. The grids
// are half-way for 0.9 s: remnants are registered at once, group cells are kept until the completion.
public sealed partial class BoardController
{
    /// <summary>The slide of a merge's cell copies: what is left of the merge between its flash and its turn.</summary>
    const float SLIDE_TIME = BlockManager.SYNTHETIC_SPEED - BlockManager.SHINE_SPEED - BlockManager.ROT_BLOCK_SPEED;

    const int MAX_NUMBER = 4096;

    /// <summary>One merge pass; true when at least one group was found (and is now merging).</summary>
    public bool NumberSynthetic()
    {
        int columns = _boardData.Count;
        int rows = columns > 0 ? _boardData[0].Count : 0;
        var mark = new int[columns, rows];
        List<List<BaseBlock>>? baseBlockLists = null;
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                var cell = _boardData[x][y];
                if (cell == null) continue;
                var baseBlockList = new List<BaseBlock>();
                SyntheticDfs(cell.number, x, y, mark, baseBlockList);
                if (baseBlockList.Count < 2) continue;
                baseBlockLists ??= new List<List<BaseBlock>>();
                baseBlockLists.Add(baseBlockList);
                StartGroup(baseBlockList);
            }
        }
        if (baseBlockLists == null) return false;
        _mergesInFlight++;

        for (int g = 0; g < baseBlockLists.Count; g++)
        {
            var group = baseBlockLists[g];
            for (int i = 0; i < group.Count; i++)
            {
                var owner = group[i].parent;
                if (owner.IsAlive()) owner!.GameObject.SetActive(false);
            }
        }
        for (int g = 0; g < baseBlockLists.Count; g++)
        {
            var group = baseBlockLists[g];
            for (int i = 0; i < group.Count; i++)
            {
                var owner = group[i].parent!;
                if (owner.isMark) continue;
                owner.isMark = true;
                SplitOwner(owner);
            }
        }
        Tweens.Delay(GameObject, BlockManager.SYNTHETIC_SPEED, () => CleanUpMerge(baseBlockLists));
        return true;
    }

    /// <summary>Depth-first fill from (x, y) over cells of <paramref name="num"/>: left, below, right, above.</summary>
    public void SyntheticDfs(int num, int x, int y, int[,] mark, List<BaseBlock> list)
    {
        if (mark[x, y] == 1) return;
        mark[x, y] = 1;
        var current = _boardData[x][y]!;
        list.Add(current);
        TryNeighbour(num, x, y, x - 1, y, mark, list);
        TryNeighbour(num, x, y, x, y - 1, mark, list);
        TryNeighbour(num, x, y, x + 1, y, mark, list);
        TryNeighbour(num, x, y, x, y + 1, mark, list);
    }

    void TryNeighbour(int num, int x, int y, int nx, int ny, int[,] mark, List<BaseBlock> list)
    {
        if (nx < 0 || nx >= _boardData.Count || ny < 0 || ny >= _boardData[0].Count) return;
        var neighbour = _boardData[nx][ny];
        if (neighbour == null || neighbour.number != num) return;
        _boardData[x][y]!.isMark = true;
        neighbour.isMark = true;
        SyntheticDfs(num, nx, ny, mark, list);
    }

    /// <summary>k cells of v give v·2^(k−1), never more than 4096 (even two 4096s give 4096).</summary>
    public static int MergedValue(int number, int count)
    {
        long sum = number;
        for (int i = 1; i < count && sum < MAX_NUMBER; i++) sum *= 2;
        return (int)Math.Min(sum, MAX_NUMBER);
    }

    // Value, landing cell, the cell copies with their flash and slide, and the completion 0.9 s later.
    void StartGroup(List<BaseBlock> group)
    {
        int v = group[0].number;
        int sum = MergedValue(v, group.Count);
        var landing = group[0];
        for (int i = 0; i < group.Count; i++)
        {
            if (group[i].parent!.isClick)
            {
                landing = group[i];
                break;
            }
        }
        int m = landing.parent!._x + landing.index;
        int n = landing.parent._y;
        var manager = BlockManager.Instance;
        float posK = manager.posK;

        for (int i = 0; i < group.Count; i++)
        {
            var cell = group[i];
            var owner = cell.parent!;
            var copy = manager.GetBlock(1).GetComponent<BlockController>()!;
            copy.CubeRenderer.SharedMaterial = owner.CubeRenderer.SharedMaterial;
            copy.ChangeBaseNum(0, v);
            copy.Transform.SetParent(allBlocks, true);
            bool isLanding = ReferenceEquals(cell, landing);
            if (isLanding) copy.SetPosititon(m, n, 0f);
            else copy.SetPosititon(owner._x + cell.index, owner._y, -0.03f);

            var renderer = copy.CubeRenderer;
            var tintColor = renderer.Material.GetColor(Material.BASE_COLOR);
            var flash = Tweens.MaterialColor(renderer, Material.BASE_COLOR, Color.White, 0.075f).SetEase(Ease.Linear);
            if (isLanding)
            {
                flash.OnComplete(() => Tweens.MaterialColor(renderer, Material.BASE_COLOR, tintColor, 0.225f)
                    .SetEase(Ease.Linear)
                    .OnComplete(() => Tweens.LocalMove(copy.Transform, new Vector3(posK * m, posK * n, 0f), SLIDE_TIME)
                        .SetEase(Ease.Linear)
                        .OnComplete(() => MergeBurst(copy, m, n, sum))));
            }
            else
            {
                flash.OnComplete(() => Tweens.MaterialColor(renderer, Material.BASE_COLOR, tintColor, 0.225f).SetEase(Ease.Linear));
                var copyObject = copy.GameObject;
                Tweens.LocalMove(copy.Transform, new Vector3(posK * m, posK * n, -0.03f), SLIDE_TIME)
                    .SetDelay(BlockManager.SHINE_SPEED)
                    .SetEase(Ease.Linear)
                    .OnComplete(() => Scene.Destroy(copyObject));
            }
        }
        Tweens.Delay(GameObject, BlockManager.SYNTHETIC_SPEED, () => CompleteGroup(group, m, n, sum));
    }

    // About 0.5 s into the merge, on the landing copy: a buzz, sparkle, score, popup, the new number, pop and turn.
    void MergeBurst(BlockController copy, int m, int n, int sum)
    {
        VibratorManager.Trigger((int)HapticTypes.MediumImpact);
        float posK = BlockManager.Instance.posK;
        var sparkle = EffectPool.poolInstance?.Get(new Vector3(posK * m, posK * n, -0.5f), 0, 1f);
        sparkle?.GetComponent<ParticleBurst>()?.Play();
        var levels = LevelManager.Instance;
        levels.Score = levels.Score + sum;
        var popup = EffectManager.Instance.ShowEffect(1, new Vector3(posK * m, posK * n + 0.5f, -0.6f), 2f);
        popup?.GetComponent<PointEffectController>()?.Show(sum, 1f, 0);
        copy.ChangeBaseNum(0, sum);
        var t = copy.Transform;
        Tweens.ScaleTo(t, new Vector3(1.2f), 0.2f).SetEase(Ease.Linear)
            .OnComplete(() => Tweens.ScaleTo(t, Vector3.One, 0.196f).SetEase(Ease.Linear));
        var copyObject = copy.GameObject;
        Tweens.LocalRotate(t, new Vector3(180f, 0f, 0f), 0.2f).SetEase(Ease.Linear)
            .OnComplete(() => Tweens.LocalRotate(t, new Vector3(360f, 0f, 0f), 0.2f).SetEase(Ease.Linear)
                .OnComplete(() => Scene.Destroy(copyObject)));
    }

    // Walks the owner's cells left to right; each run of unmerged cells becomes a remnant bar in the owner's colour.
    void SplitOwner(BlockController owner)
    {
        var manager = BlockManager.Instance;
        int i = 0;
        while (i < owner.length)
        {
            if (owner.baseBlockCons[i].isMark)
            {
                i++;
                continue;
            }
            int start = i;
            while (i < owner.length && !owner.baseBlockCons[i].isMark) i++;
            int runLength = i - start;
            var remnant = manager.GetBlock(runLength).GetComponent<BlockController>()!;
            remnant.boardCon = this;
            for (int k = 0; k < remnant.length; k++)
            {
                remnant.ChangeBaseNum(k, owner.baseBlockCons[start + k].number);
                remnant.baseBlockCons.Add(new BaseBlock
                {
                    index = k,
                    parent = remnant,
                    number = BlockController.ParseLabel(remnant.baseNums[k].text),
                });
            }
            remnant.CubeRenderer.SharedMaterial = owner.CubeRenderer.SharedMaterial;
            remnant.SetPosititon(owner._x + start, owner._y, 0f);
            remnant.Transform.SetParent(allBlocks, true);
            _allBlockCons[remnant._x][remnant._y] = remnant;
            for (int k = 0; k < remnant.length; k++) _boardData[remnant._x + k][remnant._y] = remnant.baseBlockCons[k];
        }
    }

    void CompleteGroup(List<BaseBlock> group, int m, int n, int sum)
    {
        var manager = BlockManager.Instance;
        var merged = manager.GetBlock(1).GetComponent<BlockController>()!;
        merged.boardCon = this;
        var landingOwner = _boardData[m][n]?.parent;
        if (landingOwner != null) merged.CubeRenderer.SharedMaterial = landingOwner.CubeRenderer.SharedMaterial;
        merged.baseBlockCons.Add(new BaseBlock { index = 0, parent = merged, number = sum });
        merged.ChangeBaseNum(0, sum);
        merged.SetPosititon(m, n, 0f);
        merged.Transform.SetParent(allBlocks, true);
        for (int i = 0; i < group.Count; i++)
        {
            var cell = group[i];
            var owner = cell.parent!;
            _boardData[owner._x + cell.index][owner._y] = null;
            if (cell.index == 0) _allBlockCons[owner._x][owner._y] = null;
        }
        _allBlockCons[m][n] = merged;
        _boardData[m][n] = merged.baseBlockCons[0];
        GameManager.Instance.stats.merges++;
    }

    void CleanUpMerge(List<List<BaseBlock>> groups)
    {
        _mergesInFlight--;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            for (int i = 0; i < group.Count; i++)
            {
                var owner = group[i].parent;
                if (owner.IsAlive()) Scene.Destroy(owner!.GameObject);
            }
        }
    }
}
