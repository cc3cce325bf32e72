namespace Slidefall.Engine;

/// <summary>
/// Marks a text the player reads, so that the catalogues' template gathers it (<c>Tr("Menu")</c>, with
/// <c>using static Slidefall.Engine.Translation;</c>). It returns the English as given: the scene's
/// <see cref="TextCatalogue"/> shows it in the player's language.
/// </summary>
public static class Translation
{
    public static string Tr(string english) => english;
}
