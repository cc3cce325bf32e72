namespace Slidefall.Engine;

/// <summary>
/// The names a saved-game slot accepts for the files it keeps beside the saved game: one or two parts
/// joined by '/', a folder and a file, each of letters, digits, '.', '-' and '_', starting with a letter or
/// a digit, at most 100 characters in all, and not a name the slot uses itself (a temporary file, a lock,
/// a file kept aside). So no name can climb out of the slot's folder or reach anything else.
/// </summary>
public static class SaveSlotFiles
{
    public const int MAX_NAME_LENGTH = 100;

    /// <summary>A file beside the saved game is never larger than this; a larger one is not ours.</summary>
    public const int MAX_FILE_BYTES = 8 << 20;

    public static bool IsValidName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MAX_NAME_LENGTH) return false;
        int slash = name.IndexOf('/');
        if (slash >= 0 && (name.IndexOf('/', slash + 1) >= 0 || !IsValidPart(name.AsSpan(0, slash)))) return false;
        var file = slash >= 0 ? name.AsSpan(slash + 1) : name.AsSpan();
        if (!IsValidPart(file)) return false;
        return !file.EndsWith(".tmp", StringComparison.Ordinal) && !file.EndsWith(".lock", StringComparison.Ordinal)
            && file.IndexOf(".unreadable", StringComparison.Ordinal) < 0;
    }

    /// <summary>A folder part of a name, as <see cref="IsValidName"/> allows it.</summary>
    public static bool IsValidFolder(string folder) => folder.Length > 0 && folder.Length < MAX_NAME_LENGTH && IsValidPart(folder);

    static bool IsValidPart(ReadOnlySpan<char> part)
    {
        if (part.Length == 0 || !char.IsAsciiLetterOrDigit(part[0])) return false;
        foreach (char c in part)
            if (!char.IsAsciiLetterOrDigit(c) && c != '.' && c != '-' && c != '_') return false;
        return true;
    }

    /// <summary>Throws unless <paramref name="name"/> is a name the slot accepts.</summary>
    public static void Check(string name)
    {
        if (!IsValidName(name)) throw new ArgumentException($"'{name}' is not a name for a file beside the saved game", nameof(name));
    }

    public static void CheckFolder(string folder)
    {
        if (!IsValidFolder(folder)) throw new ArgumentException($"'{folder}' is not a folder beside the saved game", nameof(folder));
    }
}
