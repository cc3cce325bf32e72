using System.Numerics;
using Slidefall.Engine;
using Slidefall.Game.Audio;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;

namespace Slidefall.Game.Board;

// Merging on screen. The rule (BoardRules.FindMergeGroups and the rest) says which cells merge where; here
// each group's cells flash, slide together and pop, and the state is half-way for the merge's 0.9 s:
// remnants stand at once, the merging cells stay with their old bars until each group completes.
public sealed partial class BoardController
{
    readonly Stack<MergeInFlight> _idleMerges = new();
    readonly Stack<MergeCopyAnimation> _idleCopies = new();
    int _mergesInFlight;

    // Made with the board for its fully grown size, so that play makes none: the state's room and bar
    // slots, the merges and cell copies under way at once (a pass is over before the next starts, and a
    // big one has a few dozen cells), the falls of one pass, and the row break's timed clears (at most a
    // bar in each cell of three rows).
    const int MERGES_RESERVED = 2;
    const int COPIES_RESERVED = 48;

    void ReserveForFullGrowth()
    {
        int columns = FullGrownColumns, rows = FullGrownRows, slots = FullGrownBarSlots;
        _state.Reserve(columns, rows, slots);
        // The rules' own buffers, and the copy of the game they decide each move on.
        _rules.Reserve(columns * rows, slots);
        _decided.board.Reserve(columns, rows, slots);
        if (_views.Length < slots) Array.Resize(ref _views, slots);
        _falls.Reserve(columns * rows);
        while (_idleMerges.Count < MERGES_RESERVED)
        {
            var merge = new MergeInFlight(this);
            merge.groups.Reserve(columns * rows, slots);
            _idleMerges.Push(merge);
        }
        while (_idleCopies.Count < COPIES_RESERVED) _idleCopies.Push(new MergeCopyAnimation(this));
        while (_idleClears.Count < 3 * columns) _idleClears.Push(new TimedClear());
        allBlocks?.EnsureChildCapacity(slots);
    }

    /// <summary>A merge pass found groups whose completion has not run yet: the state is half-way.</summary>
    public bool IsMerging => _mergesInFlight > 0;

    /// <summary>One merge pass; true when at least one group was found (and is now merging).</summary>
    bool MergePass()
    {
        var merge = _idleMerges.Count > 0 ? _idleMerges.Pop() : new MergeInFlight(this);
        var groups = merge.groups;
        int count = BoardRules.FindMergeGroups(_state, groups);
        if (count == 0)
        {
            _idleMerges.Push(merge);
            return false;
        }
        _mergesInFlight++;
        merge.Begin();
        for (int g = 0; g < count; g++) StartGroup(merge, g);

        for (int g = 0; g < count; g++)
        {
            for (int i = 0; i < groups.CellCount(g); i++)
            {
                var owner = ViewOf(groups.CellOwner(g, i));
                if (owner.IsAlive()) owner!.GameObject.SetActive(false);
            }
        }
        BoardRules.BeginMerge(_state, groups);
        for (int r = 0; r < groups.RemnantCount; r++)
        {
            int id = groups.Remnant(r);
            ShowBar(id, _state.Bar(id).row);
        }
        Tweens.Delay(GameObject, BoardTimings.MERGE_SECONDS, merge.finish);
        return true;
    }

    // The group's cell copies with their flash and slide, and its completion when the merge ends.
    void StartGroup(MergeInFlight merge, int g)
    {
        var groups = merge.groups;
        int m = groups.LandingX(g), n = groups.LandingY(g);
        var manager = BlockManager.Instance;
        for (int i = 0; i < groups.CellCount(g); i++)
        {
            var owner = ViewOf(groups.CellOwner(g, i));
            var copy = manager.GetBlock(1).GetComponent<BlockController>()!;
            if (owner != null) copy.CubeRenderer.SharedMaterial = owner.CubeRenderer.SharedMaterial;
            copy.ShowNumber(0, groups.Number(g));
            copy.Transform.SetParent(allBlocks, true);
            bool landing = i == groups.LandingIndex(g);
            if (landing) copy.PlaceAt(m, n, 0f);
            else copy.PlaceAt(groups.CellX(g, i), groups.CellY(g, i), MergeCopyAnimation.BEHIND);
            var animation = _idleCopies.Count > 0 ? _idleCopies.Pop() : new MergeCopyAnimation(this);
            animation.Play(copy, landing, m, n, groups.Sum(g));
        }
        // The value scores as the landing copy bursts, the merged cell stands when the merge ends.
        Tweens.Sequence(GameObject).SetDelayTicks(CascadeRules.mergeScoresTicks).AppendCallback(merge.scoreNextGroup);
        Tweens.Delay(GameObject, BoardTimings.MERGE_SECONDS, merge.completeNextGroup);
    }

    internal void CopyDone(MergeCopyAnimation animation) => _idleCopies.Push(animation);

    // About 0.5 s into the merge, on the landing copy: a buzz, a sparkle, a popup (the board scores the value then).
    internal static void MergeBurst(int m, int n, int sum)
    {
        VibratorManager.Trigger((int)HapticTypes.MediumImpact);
        float posK = BlockManager.Instance.posK;
        var sparkle = EffectPool.poolInstance?.Get(new Vector3(posK * m, posK * n, -0.5f), 0, 1f);
        sparkle?.GetComponent<ParticleBurst>()?.Play();
        var popup = EffectManager.Instance.ShowEffect(1, new Vector3(posK * m, posK * n + 0.5f, -0.6f), 2f);
        popup?.GetComponent<PointEffectController>()?.Show(sum, 1f, 0);
    }

    // As each group's landing copy bursts, in the order found: its value scores.
    internal void ScoreGroup(MergeInFlight merge, int g)
    {
        var levels = LevelManager.Instance;
        levels.Score = GameRules.AddToScore(levels.Score, merge.groups.Sum(g));
    }

    // 0.9 s after the pass, group by group in the order found: the merged cell takes the group's place.
    internal void CompleteGroup(MergeInFlight merge, int g)
    {
        int id = BoardRules.CompleteMergeGroup(_state, merge.groups, g);
        ShowBar(id, _state.Bar(id).row);
        var stats = GameManager.Instance.stats;
        stats.merges++;
        stats.highestThisGame = Math.Max(stats.highestThisGame, merge.groups.Sum(g));
    }

    // After every group completed: the split bars go.
    internal void FinishMerge(MergeInFlight merge)
    {
        _mergesInFlight--;
        var groups = merge.groups;
        for (int i = 0; i < groups.OwnerCount; i++)
        {
            int owner = groups.Owner(i);
            var view = ViewOf(owner);
            Forget(owner);
            if (view.IsAlive()) ReturnBar(view!);
        }
        BoardRules.EndMerge(_state, groups);
        _idleMerges.Push(merge);
    }
}
