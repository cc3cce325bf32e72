using Slidefall.Engine;
using Slidefall.Game.Board;
using Slidefall.Game.Core;

namespace Slidefall.Game.DevTools;

/// <summary>Developer keys: W reloads the level, S raises one extra row, C copies the game's replay to the clipboard.</summary>
public sealed class DevKeys : Behaviour
{
    public BoardController? board;

    protected override void Update()
    {
        var input = Scene.input;
        // A recorded game plays as it was played: no reload, no extra row.
        if (GameManager.Instance.IsWatching) return;
        if (input.GetKeyDown(Key.W)) LevelManager.Instance.ShowCurrentLevel();
        if (input.GetKeyDown(Key.S)) RaiseRow();
        if (input.GetKeyDown(Key.C)) CopyReplay();
    }

    // "Copy replay" until the menus have a button for it: the game in play as it stood at rest, or the last one ended.
    void CopyReplay()
    {
        bool copied = GameManager.Instance.recorder?.CopyReplay() == true;
        Log(copied ? "replay of game " + GameManager.Instance.recorder!.GameId + " copied to the clipboard" : "no replay to copy");
    }

    void RaiseRow()
    {
        // The board is remade with every level, so a board from before a reload is no longer the one in play.
        if (!board.IsAlive()) board = LevelManager.Instance.CurrentBoard;
        if (board == null) return;
        var game = GameManager.Instance;
        // The rise starts a settle cascade; input must stay closed until that cascade ends.
        if (game.Process == GameProcess.Gaming) game.Process = GameProcess.Animation;
        board.RaiseRow(true);
        // A row no move earned: the game's record could no longer play it back.
        var recorder = GameManager.Instance.recorder;
        if (recorder != null && recorder.IsRecording)
        {
            recorder.StopRecording();
            Log("an extra row from the developer keys: this game is no longer recorded");
        }
    }
}
