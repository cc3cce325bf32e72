using System.Text;
using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Content;
using Slidefall.Game.Core;
using Slidefall.Game.Presentation;
using Slidefall.Game.Replays;
using Slidefall.Game.Settings;
using Slidefall.Tests.Replays;

namespace Slidefall.Tests.Game;

/// <summary>Undo: a step back to the rest before the last move, generator included, kept with the saved game and in the record.</summary>
public sealed class UndoTests
{
    static MemoryPreferences UndoAllowed()
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt(SettingsManager.ALLOW_UNDO_KEY, 1);
        return preferences;
    }

    public static IEnumerable<object[]> Seeds() => Enumerable.Range(1, 20).Select(s => new object[] { s });

    /// <summary>
    /// Autoplays <paramref name="seed"/> to its loss with undo allowed, taking moves back at random rests (and,
    /// with <paramref name="undoTheLoss"/>, the loss once), and checks each undo against the game as it was
    /// at the rest before, the generator included, and each move played again against what it made before.
    /// Returns the game's finished record and how many moves were taken back.
    /// </summary>
    internal static (byte[] record, int undos) PlayWithUndos(int seed, bool undoTheLoss)
    {
        using var game = new GameHarness(seed, UndoAllowed());
        var player = Replays.Replays.AddPlayer(game);
        // A few frames at each rest, so the key is taken before the next move.
        player.pauseFrames = 3;
        var random = new System.Random(seed * 7919);
        var rests = new List<string>();
        var again = new Stack<string>();
        string? expectUndone = null;
        bool lossUndone = false, expectLoss = false;
        int undos = 0;
        // The autoplayer waits a few frames at each rest: a key the frame after it comes first.
        bool justRested = false;
        void OnRest(BoardController board)
        {
            if (!ReferenceEquals(board, game.Board)) return;
            string now = Replays.Replays.TakeNow(game);
            if (expectUndone != null)
            {
                Assert.Equal(expectUndone, now);
                expectUndone = null;
                return;
            }
            // A move played again from the same rest comes to the same rest.
            if (again.Count > 0) Assert.Equal(again.Pop(), now);
            rests.Add(now);
            justRested = true;
        }
        BoardController.CameToRest += OnRest;
        try
        {
            int pending = 0;
            for (int frame = 0; frame < 4_000_000; frame++)
            {
                game.Frames(1);
                if (game.UI.failedUi!.ActiveSelf)
                {
                    if (expectLoss) expectLoss = false;
                    if (!undoTheLoss || lossUndone) break;
                    // The loss taken back: the rest before the losing move, and the move played again loses again.
                    lossUndone = true;
                    expectUndone = rests[^1];
                    expectLoss = true;
                    game.Keys("Ctrl+Z");
                    undos++;
                    Assert.False(game.UI.failedUi!.ActiveSelf);
                    Assert.Equal(GameProcess.Gaming, game.Game.Process);
                    continue;
                }
                if (!justRested) continue;
                justRested = false;
                if (!Replays.Replays.AtRest(game) || player.movesMade == 0 || expectUndone != null) continue;
                if (pending == 0 && again.Count == 0 && random.Next(6) == 0) pending = 1 + random.Next(3);
                if (pending == 0 || rests.Count < 2)
                {
                    pending = 0;
                    player.Enabled = true;
                    continue;
                }
                // The player's hand stays off the board while the moves are taken back.
                player.Enabled = false;
                pending--;
                again.Push(rests[^1]);
                rests.RemoveAt(rests.Count - 1);
                expectUndone = rests[^1];
                game.Keys("Ctrl+Z");
                undos++;
                // The rest put back is one to go on from, or to take back again at once.
                justRested = true;
                if (pending == 0) player.Enabled = true;
                Assert.True(expectUndone == null, $"toast {Toast.Instance.Shown}, taken back {game.Scene.FindFirstObjectOfType<UndoManager>()!.TakenBack}, process {game.Game.Process}, at rest {game.Board.IsAtRest}");
            }
            Assert.False(expectLoss, "the losing move played again did not lose");
            Assert.True(undos > 0);
            var recorder = game.Game.recorder!;
            var record = recorder.LastFinishedId is string id ? recorder.Finished.Find(id)! : new ReplayText.Writer().Write(recorder.AtLastRest()!).ToArray();
            Assert.Equal(undos, game.Scene.FindFirstObjectOfType<UndoManager>()!.History.Undone);
            return (record, undos);
        }
        finally
        {
            BoardController.CameToRest -= OnRest;
        }
    }

    // The rests an undo goes back to are the scene's: the check at the rules' speed says so rather than
    // taking the undo for a move that went another way.
    [Fact]
    public void TheCheckAtTheRulesSpeedLeavesARecordThatTakesMovesBackToTheWatch()
    {
        var read = Replays.Replays.Read(PlayWithUndos(2, undoTheLoss: false).record);
        Assert.True(read.TakesMovesBack);
        var check = new RecordCheck(GameContent.CascadeSetup(), GameContent.SIZE_X, GameContent.SIZE_Y);
        Assert.False(check.Play(read));
        Assert.Contains("takes a move back, which only a watch plays", check.Problem);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void UndoGivesBackTheRestBeforeTheMoveAndTheMovePlayedAgainComesOutTheSame(int seed)
    {
        var (record, undos) = PlayWithUndos(seed, undoTheLoss: seed % 2 == 1);
        // The record notes each undo, and plays back through them to the same end.
        var read = Replays.Replays.Read(record);
        Assert.Equal(undos, UndosIn(read));
        using var watched = Replays.Replays.Watch(read, speed: 4);
        Assert.True(watched.Game.watch!.Driver!.Matched, watched.Game.watch.Driver.Problem);
        // The watch took each move back as the player did.
        Assert.Equal(undos, watched.Scene.FindFirstObjectOfType<UndoManager>()!.TakenBack);
    }

    [Fact]
    public void AGameWithUndosSavedAndResumedUndoesOnBackThroughItsRests()
    {
        var slot = new InMemorySaveSlot();
        var rests = new List<string>();
        using (var game = new GameHarness(4, UndoAllowed(), savedGame: slot))
        {
            var player = Replays.Replays.AddPlayer(game);
            player.pauseFrames = 3;
            void OnRest(BoardController board) => rests.Add(Replays.Replays.TakeNow(game));
            BoardController.CameToRest += OnRest;
            try
            {
                Assert.True(game.RunUntil(() => rests.Count >= 7));
                player.Enabled = false;
                game.Frames(1);
                game.Keys("Ctrl+Z");
            }
            finally
            {
                BoardController.CameToRest -= OnRest;
            }
            // The rest put back was told as a rest too.
            Assert.Equal(rests[^3], rests[^1]);
            rests.RemoveRange(rests.Count - 2, 2);
            Assert.Equal(rests[^1], Replays.Replays.TakeNow(game));
            game.Frames(2);
        }
        // The saved game holds its rests and the undo made.
        string saved = slot.ReadText()!;
        Assert.StartsWith("Slidefall game 2\n", saved);
        Assert.Contains("\nundone 1\nhistory " + (rests.Count - 1) + "\nend\n", saved);

        using var resumed = new GameHarness(99, UndoAllowed(), savedGame: slot);
        Assert.True(resumed.Settle());
        Assert.Equal(rests[^1], Replays.Replays.TakeNow(resumed));
        for (int back = rests.Count - 2; back >= 0; back--)
        {
            resumed.Keys("Ctrl+Z");
            Assert.Equal(rests[back], Replays.Replays.TakeNow(resumed));
        }
        // Back at the game's first rest: nothing more to take back, said in a line.
        resumed.Keys("Ctrl+Z");
        Assert.Equal(MenuContent.undoNothing, Toast.Instance.Shown);
        Assert.Equal(rests[0], Replays.Replays.TakeNow(resumed));
        Assert.True(resumed.Scores.WithUndo);
    }

    [Fact]
    public void ASavedGameOfTheFormerFormatStillLoadsAndAGameWithUndoIsMarkedInTheScores()
    {
        var slot = new InMemorySaveSlot();
        string now;
        using (var game = new GameHarness(5, savedGame: slot))
        {
            var player = Replays.Replays.AddPlayer(game);
            player.pauseFrames = 3;
            Assert.True(game.RunUntil(() => Replays.Replays.AtRest(game) && player.movesMade >= 3));
            now = Replays.Replays.TakeNow(game);
        }
        string v1 = now.Replace("Slidefall game 2\n", "Slidefall game 1\n").Replace("undone 0\nhistory 0\n", "");
        Assert.DoesNotContain("history", v1);
        var old = new InMemorySaveSlot();
        old.Store(Encoding.ASCII.GetBytes(v1));
        using var resumed = new GameHarness(6, UndoAllowed(), savedGame: old);
        Assert.True(resumed.Settle());
        Assert.Equal(now, Replays.Replays.TakeNow(resumed));

        // A game that took a move back is marked in the table, and the mark survives the file.
        var table = new ScoreTable();
        table.Add(new ScoreEntry(DateTimeOffset.Now, 500, 2, 9, "20270101-090000-0000abcd", withUndo: true));
        var back = new ScoreTable();
        Assert.Null(ScoresFormat.Read(ScoresFormat.Write(table), back, out _));
        Assert.True(back[0].withUndo);
        Assert.Contains("\"undo\":true", Encoding.UTF8.GetString(ScoresFormat.Write(table)));
    }

    [Fact]
    public void TheDailyBoardRefusesUndoInOneLineAndSoDoesAGameWithoutTheSetting()
    {
        using (var daily = GameHarness.Ready(new GameHarness(1, UndoAllowed(), configure: setup => setup.daily = true)))
        {
            var player = Replays.Replays.AddPlayer(daily);
            player.pauseFrames = 3;
            Assert.True(daily.RunUntil(() => Replays.Replays.AtRest(daily) && player.movesMade >= 2));
            player.Enabled = false;
            string before = Replays.Replays.TakeNow(daily);
            daily.Keys("Ctrl+Z");
            Assert.Equal(Toast.Wrap(MenuContent.undoNotDaily), Toast.Instance.Shown);
            Assert.DoesNotContain('\n', MenuContent.undoNotDaily);
            Assert.Equal(before, Replays.Replays.TakeNow(daily));
            Assert.Equal(0, daily.Scene.FindFirstObjectOfType<UndoManager>()!.TakenBack);
        }
        using var off = GameHarness.Ready(new GameHarness(1));
        var offPlayer = Replays.Replays.AddPlayer(off);
        offPlayer.pauseFrames = 3;
        Assert.True(off.RunUntil(() => Replays.Replays.AtRest(off) && offPlayer.movesMade >= 2));
        offPlayer.Enabled = false;
        off.Menu.OpenMenu();
        off.Frames(1);
        off.Click(off.Menu.menuPanel!.GameObject.FindChild("panel")!.FindChild("undoBtn")!.GetComponent<UIButton>()!);
        Assert.Equal(Toast.Wrap(MenuContent.undoOff), Toast.Instance.Shown);
        Assert.Equal(0, off.Scene.FindFirstObjectOfType<UndoManager>()!.TakenBack);
    }

    [Fact]
    public void TheMenusUndoTakesTheMoveBackAndARecordOfTheFormerFormatStillPlays()
    {
        using (var game = GameHarness.Ready(new GameHarness(8, UndoAllowed())))
        {
            var player = Replays.Replays.AddPlayer(game);
            player.pauseFrames = 3;
            var rests = new List<string>();
            void OnRest(BoardController board) => rests.Add(Replays.Replays.TakeNow(game));
            BoardController.CameToRest += OnRest;
            try
            {
                Assert.True(game.RunUntil(() => rests.Count >= 2));
                player.Enabled = false;
                game.Frames(1);
                game.Menu.OpenMenu();
                game.Frames(1);
                game.Click(game.Menu.menuPanel!.GameObject.FindChild("panel")!.FindChild("undoBtn")!.GetComponent<UIButton>()!);
            }
            finally
            {
                BoardController.CameToRest -= OnRest;
            }
            Assert.False(game.Menu.IsOpen(game.Menu.menuPanel));
            Assert.Equal(rests[0], Replays.Replays.TakeNow(game));
        }

        // A record written before undo came: version 1, with its own check.
        var (record, outcome) = Replays.Replays.Record(2, moves: 12);
        string text = Encoding.ASCII.GetString(record);
        string old = ReplayTextTests.Sealed(text.Replace("Slidefall replay 2\n", "Slidefall replay 1\n"));
        using var watched = Replays.Replays.Watch(Replays.Replays.Read(Encoding.ASCII.GetBytes(old)));
        Assert.True(watched.Game.watch!.Driver!.Matched, watched.Game.watch.Driver.Problem);
        // An undo line in a record of the former format is refused.
        string oldBody = old[..old.LastIndexOf("end ", StringComparison.Ordinal)];
        Assert.False(ReplayText.Read(Encoding.ASCII.GetBytes(ReplayTextTests.Sealed(oldBody + "undo 0\nend 0\n")), new ReplayRecord(), out _));
        Assert.NotNull(outcome);

        // So is one that takes back more moves than it made: no record has more moves than releases.
        string body = text[..text.LastIndexOf("end ", StringComparison.Ordinal)];
        int releases = body.Split('\n').Count(l => l.StartsWith("release ", StringComparison.Ordinal));
        Assert.True(ReplayText.Read(Encoding.ASCII.GetBytes(ReplayTextTests.Sealed(body + "undo 0\nend 0\n")), new ReplayRecord(), out string problem), problem);
        string tooMany = string.Concat(Enumerable.Repeat("undo 0\n", releases + 1));
        Assert.False(ReplayText.Read(Encoding.ASCII.GetBytes(ReplayTextTests.Sealed(body + tooMany + "end 0\n")), new ReplayRecord(), out problem));
        Assert.Contains("takes back more moves than it made", problem);
    }

    [Fact]
    public void ALossTakenBackAndLostAgainIsOneGameInTheScoresAndTheStatisticsMarkedWithUndo()
    {
        var statistics = new InMemorySharedDocument();
        using var game = GameHarness.Ready(new GameHarness(3, UndoAllowed(), statistics: statistics));
        game.Lose();
        Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 60));
        Assert.Equal(1, game.Scores.Table.Count);
        Assert.False(game.Scores.Table[0].withUndo);
        // The loss taken back, then lost again a little later.
        game.Keys("Ctrl+Z");
        Assert.False(game.UI.failedUi!.ActiveSelf);
        Assert.Equal(GameProcess.Gaming, game.Game.Process);
        game.Seconds(2);
        game.Lose();
        Assert.True(game.RunUntil(() => game.UI.failedUi!.ActiveSelf, 60));
        game.Frames(2);
        Assert.Equal(1, game.Scores.Table.Count);
        Assert.True(game.Scores.Table[0].withUndo);
        var counted = game.Scene.FindFirstObjectOfType<StatisticsManager>()!.Statistics;
        Assert.Equal(1, counted.GamesPlayed);
        Assert.Equal(1, counted.GamesWithUndo);
    }

    [Fact]
    public void TheTableKeepsAGameOnceByItsIdAtItsBetterEnd()
    {
        var noon = new DateTimeOffset(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);
        const string ID = "20270101-115000-0000beef";
        var table = new ScoreTable();
        table.Add(new ScoreEntry(noon, 900, 3, 20, ID));
        table.Add(new ScoreEntry(noon.AddMinutes(5), 700, 3, 25, ID, withUndo: true));
        Assert.Equal(1, table.Count);
        Assert.Equal(900, table[0].score);
        Assert.True(table[0].withUndo);
        table.Add(new ScoreEntry(noon.AddMinutes(9), 1500, 4, 40, ID, withUndo: true));
        Assert.Equal(1, table.Count);
        Assert.Equal(1500, table[0].score);
        // Another game of the same score stays a game of its own.
        table.Add(new ScoreEntry(noon.AddMinutes(12), 1500, 4, 41, "20270101-115500-0000cafe"));
        Assert.Equal(2, table.Count);
    }
    // "Allow undo" speaks of the player's game even when turned on while a recorded game plays: back from
    // the watch, the rest the player's game stands at is kept (once), so its next move can be taken back.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackFromAWatchThePlayersNextMoveTakesBackToWhereItStood(bool allowedBeforeTheWatch)
    {
        using var game = new GameHarness(14, allowedBeforeTheWatch ? UndoAllowed() : new MemoryPreferences());
        var player = Replays.Replays.AddPlayer(game);
        player.pauseFrames = 3;
        Assert.True(game.RunUntil(() => player.movesMade >= 6 && Replays.Replays.AtRest(game), 200_000));
        player.Enabled = false;
        var undo = game.Scene.FindFirstObjectOfType<UndoManager>()!;
        int restsBefore = undo.History.Count;
        string before = Replays.Replays.TakeNow(game);

        game.Scene.input.Paste(ReplayShare.ToText(Replays.Replays.Record(5, moves: 3).record));
        game.Frames(1);
        var watch = game.Game.watch!;
        Assert.True(watch.IsWatching);
        if (!allowedBeforeTheWatch) SettingsManager.Instance.SetAllowUndo(true);
        game.Frames(30);
        game.Keys("Backspace");
        Assert.False(watch.IsWatching);
        Assert.Equal(before, Replays.Replays.TakeNow(game));
        Assert.Equal(allowedBeforeTheWatch ? restsBefore : 1, undo.History.Count);

        int moves = player.movesMade;
        player.Enabled = true;
        Assert.True(game.RunUntil(() => player.movesMade > moves && Replays.Replays.AtRest(game), 20_000));
        player.Enabled = false;
        Assert.NotEqual(before, Replays.Replays.TakeNow(game));
        game.Keys("Ctrl+Z");
        Assert.Equal(before, Replays.Replays.TakeNow(game));
    }

    // Seed 6 with undo allowed, autoplayed to its third move, at the first frame of that move's cascade; the rest before it.
    static (GameHarness game, string before) ThirdMoveUnderWay()
    {
        var game = new GameHarness(6, UndoAllowed());
        var player = Replays.Replays.AddPlayer(game);
        player.pauseFrames = 3;
        Assert.True(game.RunUntil(() => Replays.Replays.AtRest(game) && player.movesMade >= 2, 100_000));
        string before = Replays.Replays.TakeNow(game);
        Assert.True(game.RunUntil(() => game.Game.Process == GameProcess.Animation && game.Board.HasDecided, 10_000));
        player.Enabled = false;
        return (game, before);
    }

    static int UndosIn(ReplayRecord record)
    {
        int undos = 0;
        for (int i = 0; i < record.Count; i++)
            if (record[i].kind == RecordedKind.Undo) undos++;
        return undos;
    }

    [Fact]
    public void CtrlZDuringAMovesCascadeIsRefusedInOneLineAndTheMoveEndsAsWithout()
    {
        // The same game, the key not pressed: where the move comes to rest.
        string unpressed, unpressedOutcome;
        long unpressedFrames;
        using (var twin = ThirdMoveUnderWay().game)
        {
            twin.Frames(1);
            Assert.True(twin.RunToRest());
            (unpressed, unpressedOutcome, unpressedFrames) = (Replays.Replays.TakeNow(twin), Replays.Replays.Outcome(twin), twin.Scene.clock.FrameCount);
        }

        var (game, before) = ThirdMoveUnderWay();
        using (game)
        {
            var undo = game.Scene.FindFirstObjectOfType<UndoManager>()!;
            game.Keys("Ctrl+Z");
            Assert.Equal(Toast.Wrap(MenuContent.undoBetweenMoves), Toast.Instance.Shown);
            Assert.Equal(0, undo.TakenBack);
            Assert.Equal(0, undo.History.Undone);
            Assert.Equal(GameProcess.Animation, game.Game.Process);

            Assert.True(game.RunToRest());
            Assert.Equal(unpressed, Replays.Replays.TakeNow(game));
            Assert.Equal(unpressedOutcome, Replays.Replays.Outcome(game));
            Assert.Equal(unpressedFrames, game.Scene.clock.FrameCount);
            Assert.Equal(0, UndosIn(game.Game.recorder!.AtLastRest()!));
            // Between moves again, the move refused a take-back is taken back.
            game.Keys("Ctrl+Z");
            Assert.Equal(1, undo.TakenBack);
            Assert.Equal(before, Replays.Replays.TakeNow(game));
        }
    }

    [Fact]
    public void CtrlZDuringAWatchTouchesNeitherTheWatchedGameNorThePlayers()
    {
        // Recorded before the player's game is made: making a scene resets the one in play.
        var (other, _) = Replays.Replays.Record(2);
        using var game = new GameHarness(4, UndoAllowed());
        var player = Replays.Replays.AddPlayer(game);
        player.pauseFrames = 3;
        var rests = new List<string>();
        void OnRest(BoardController board) => rests.Add(Replays.Replays.TakeNow(game));
        BoardController.CameToRest += OnRest;
        try
        {
            Assert.True(game.RunUntil(() => rests.Count >= 4 && Replays.Replays.AtRest(game), 100_000));
        }
        finally
        {
            BoardController.CameToRest -= OnRest;
        }
        player.Enabled = false;
        game.Frames(1);
        string players = Replays.Replays.TakeNow(game);
        var undo = game.Scene.FindFirstObjectOfType<UndoManager>()!;
        string[] undoLines =
        {
            Toast.Wrap(MenuContent.moveTakenBack), Toast.Wrap(MenuContent.undoBetweenMoves), Toast.Wrap(MenuContent.undoNothing),
            Toast.Wrap(MenuContent.undoOff), Toast.Wrap(MenuContent.undoNotDaily),
        };

        var watch = game.Game.watch!;
        Assert.True(watch.WatchText(ReplayShare.ToText(other)));
        var driver = watch.Driver!;
        // At a rest of the watched game, and at its loss, where the player's own game could take a move back.
        Assert.True(game.RunUntil(() => driver.MovesPlayed >= 3 && Replays.Replays.AtRest(game), 100_000));
        game.Keys("Ctrl+Z");
        Assert.DoesNotContain(Toast.Instance.Shown, undoLines);
        Assert.True(game.RunUntil(() => driver.IsDone, 3_000_000));
        Assert.True(game.UI.failedUi!.ActiveSelf);
        game.Keys("Ctrl+Z");
        Assert.True(watch.IsWatching);
        Assert.True(game.UI.failedUi.ActiveSelf);
        Assert.DoesNotContain(Toast.Instance.Shown, undoLines);
        Assert.True(driver.Matched, driver.Problem);
        Assert.Equal(Replays.Replays.Read(other).Outcome.score, game.Levels.Score);
        Assert.Equal(0, undo.TakenBack);

        // The player's game is back as it stood, with its rests: its last move is still the one to take back.
        watch.Leave();
        Assert.Equal(players, Replays.Replays.TakeNow(game));
        Assert.Equal(0, undo.History.Undone);
        game.Keys("Ctrl+Z");
        Assert.Equal(1, undo.TakenBack);
        Assert.Equal(rests[^2], Replays.Replays.TakeNow(game));
    }
}
