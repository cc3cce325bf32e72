using Slidefall.Engine;

namespace Slidefall.Game.Presentation;

/// <summary>
/// Tells the player, at the start, when another copy of the game holds the saved game: this copy plays,
/// but nothing of its game is kept.
/// </summary>
public sealed class UnsavedGameNotice : Behaviour
{
    public const float SECONDS = 8f;

    /// <summary>What is said, in English (shown in the player's language).</summary>
    public string text = "";

    protected override void Start()
    {
        if (Scene.platform.saveSlot.IsOwned || Toast.Instance is not { } toast) return;
        toast.Show(text, SECONDS);
        Log("another copy holds the saved game: the player is told that this game will not be saved");
    }
}
