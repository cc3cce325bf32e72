using Slidefall.Game.Board;

namespace Slidefall.Game.Core;

/// <summary>
/// Whether a saved game that reads well can also be played on. Every game the keeper stores stands at rest
/// with a bar that can slide (a row rises, or the game is lost, before input opens otherwise) and a score
/// far below <see cref="GameRules.MAX_SCORE"/>; a file edited by hand may hold a board nothing can ever
/// move, or a score with no room left, and would play on for ever or not at all.
/// </summary>
public static class SavedGamePlayability
{
    /// <summary>Why <paramref name="game"/> cannot be played on, in words, or null when it can.</summary>
    public static string? Problem(GameState game)
    {
        if (game.score >= GameRules.MAX_SCORE) return $"its score {game.score} leaves no room to play on";
        if (game.bestAtGameStart > GameRules.MAX_SCORE) return $"its best-at-start {game.bestAtGameStart} is past any score";
        if (!BoardRules.AnyBarCanSlide(game.board.View)) return "no bar on its board can slide, and no row would ever rise";
        return game.random.state.Problem();
    }
}
