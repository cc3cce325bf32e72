using System.Reflection;

namespace Slidefall.Desktop;

/// <summary>
/// The game's version, as the build stamped it (Directory.Build.props): the number, and the commit it was
/// built from where the build knew it ("1.0.0+sha").
/// </summary>
public static class GameVersion
{
    /// <summary>How much of the commit's hash is shown: enough to find it, short enough to read.</summary>
    const int SHOWN_COMMIT_DIGITS = 12;

    static readonly string _stamped =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The release number alone, as the changelog and the metainfo give it.</summary>
    public static string Number => Split(_stamped).number;

    /// <summary>The day the version was released, yyyy-mm-dd.</summary>
    public static string ReleaseDate { get; } = ReadReleaseDate();

    static string ReadReleaseDate()
    {
        foreach (var meta in typeof(GameVersion).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (meta.Key == "ReleaseDate" && meta.Value != null) return meta.Value;
        return "";
    }

    /// <summary>"1.0.0 (commit 0123456789ab)", or the number alone.</summary>
    public static string Text => Describe(_stamped);

    public static string Describe(string stamped)
    {
        var (number, commit) = Split(stamped);
        return commit == null ? number : $"{number} (commit {commit})";
    }

    static (string number, string? commit) Split(string stamped)
    {
        int plus = stamped.IndexOf('+');
        if (plus < 0) return (stamped, null);
        string commit = stamped[(plus + 1)..];
        if (commit.Length == 0) return (stamped[..plus], null);
        return (stamped[..plus], commit.Length > SHOWN_COMMIT_DIGITS ? commit[..SHOWN_COMMIT_DIGITS] : commit);
    }
}
