/*
 * Guards GameState as the one record of a game in play: copying must carry each value, comparing
 * must notice each difference, and the managers must work on the state itself. Reflection lists
 * the plain int and bool fields, so a new one of these types is tested without an edit here. The
 * random generator and the board are nested objects and are changed by hand.
 */
using System.Reflection;
using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

public class GameStateTests
{
    static readonly FieldInfo[] _valueFields = typeof(GameState).GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(int) || f.FieldType == typeof(bool)).ToArray();

    /// <summary>
    /// Adding 7 or negating gives a value that differs from the old one, whatever that was.
    /// </summary>
    static void Change(GameState state, FieldInfo field) =>
        field.SetValue(state, field.FieldType == typeof(int) ? (int)field.GetValue(state)! + 7 : !(bool)field.GetValue(state)!);

    [Fact]
    public void ACopyOfAGameInPlayIsTheSameGameAndEveryFieldCounts()
    {
        using var game = new GameHarness(3);
        Assert.True(game.Settle());
        var taken = new GameState();
        taken.TakeFrom(game.Board);
        var copy = taken.Clone();
        Assert.True(copy.SameAs(taken));
        Assert.Null(copy.DifferenceFrom(taken));

        // A field that copying or comparing forgot would pass unseen here.
        Assert.NotEmpty(_valueFields);
        foreach (var field in _valueFields)
        {
            var changed = taken.Clone();
            Change(changed, field);
            Assert.False(changed.SameAs(taken), field.Name);
            Assert.NotNull(changed.DifferenceFrom(taken));
            // The same copy is used for each field, so CopyFrom must also overwrite the change
            // left by the round before.
            copy.CopyFrom(changed);
            Assert.True(copy.SameAs(changed), field.Name);
        }

        var moved = taken.Clone();
        // Gives a different value within 1 to 55: 12 becomes 13, and 55 wraps to 1.
        moved.random.state.next = moved.random.state.next % 55 + 1;
        Assert.False(moved.SameAs(taken));
        // Undoes the change to the generator, so the bar's flag is the only difference in the next
        // comparison.
        moved.CopyFrom(taken);
        // BarAt gives -1 for an empty cell, in which case the bar is taken from column 1.
        int bar = moved.board.BarAt(0, 0) != -1 ? moved.board.BarAt(0, 0) : moved.board.BarAt(1, 0);
        moved.board.SetJustMoved(bar, true);
        Assert.False(moved.SameAs(taken));
    }

    [Fact]
    public void TheManagersReadTheGameStateAndKeepNoCopy()
    {
        using var game = new GameHarness(3);
        Assert.True(game.Settle());
        var state = game.Game.state;
        state.levelIndex = 4;
        state.nextColour = 2;
        state.firstGame = false;
        Assert.Equal(4, game.Game.state.levelIndex);
        Assert.Equal(2, game.Game.state.nextColour);
        Assert.False(game.Game.state.firstGame);
        // Set through the level manager and read from the state object fetched earlier, so a
        // private copy of the score would show up here.
        game.Levels.Score = 1234;
        Assert.Equal(1234, state.score);
        Assert.Equal(state.bestAtGameStart, game.UI.BestAtGameStart);
    }
}
