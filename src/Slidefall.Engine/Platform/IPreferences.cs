namespace Slidefall.Engine;

/// <summary>A persistent store of ints by key. Changes reach storage at <see cref="Flush"/>.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);

    /// <summary>Writes pending changes; never throws.</summary>
    void Flush();
}
