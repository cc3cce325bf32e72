using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.DevTools;
using Slidefall.Tests.Game;

namespace Slidefall.Tests.Soak;

public class DecidedAutoplayTests
{
    public static TheoryData<int> Seeds1To20 => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Seeds1To20))]
    public void AGameAutoplayedAtTheRulesSpeedEndsAsTheScenesDoes(int seed)
    {
        using var game = new GameHarness(seed);
        var player = game.Scene.FindFirstObjectOfType<Autoplayer>() ?? new Slidefall.Engine.GameObject("Autoplayer", game.Scene).AddComponent<Autoplayer>();
        Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 400_000));
        var decided = new DecidedAutoplay(GameContent.CascadeSetup(), GameContent.SIZE_X, GameContent.SIZE_Y);
        decided.Play(seed, 5_000_000, player.dragFrames);
        Assert.True(decided.Lost);
        Assert.False(decided.Stuck);
        Assert.Equal(game.Scene.clock.FrameCount, decided.Frames);
        Assert.Equal(game.Levels.Score, decided.Game.score);
        Assert.Equal(game.Game.state.levelIndex, decided.Game.levelIndex);
        Assert.Equal(game.Game.stats.rowsRaised, decided.RowsRaised);
        Assert.Equal(game.Game.stats.moves, decided.Moves);
        Assert.Equal(game.Game.stats.merges, decided.Merges);
    }
}
