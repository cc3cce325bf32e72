using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Game.Presentation;

/// <summary>
/// P and Pause pause the game and let it go on again, with the "Paused" panel over it
/// (<see cref="PauseOverlay"/>). Nothing pauses under an open panel or after the game is lost; a menu
/// opened over the player's pause takes it over, so its Resume lets the game go on.
/// </summary>
public sealed class PauseKey : Behaviour
{
    public PauseKey() => updatesWhilePaused = true;

    protected override void Update()
    {
        var pause = Scene.pause;
        bool pausedByPlayer = pause.Has(PauseReason.Player);
        if (pausedByPlayer && pause.Has(PauseReason.Menu))
        {
            pause.Resume(PauseReason.Player);
            return;
        }
        var input = Scene.input;
        if (input.KeyCount == 0 || !(input.GetKeyDown(Key.P) || input.GetKeyDown(Key.Pause))) return;
        if (pausedByPlayer)
        {
            pause.Resume(PauseReason.Player);
            Log("game: the player let the game go on");
            return;
        }
        if (Scene.panels.OpenCount > 0 || GameManager.Instance.Process == GameProcess.Failed) return;
        pause.Pause(PauseReason.Player);
        Log("game: paused by the player");
    }
}
