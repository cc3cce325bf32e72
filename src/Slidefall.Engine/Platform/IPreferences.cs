namespace Slidefall.Engine;

/// <summary>
/// A persistent store of ints by key, read and written on the frame thread. Changes reach storage after
/// <see cref="Flush"/>, which the scene calls at the end of every frame; a store may space its writes out.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);

    /// <summary>Passes pending changes on to storage when it is due; never throws and never waits on the disk.</summary>
    void Flush();

    /// <summary>Passes pending changes on to storage now, without waiting between writes (a lost game, a window put away); never waits on the disk.</summary>
    void RequestSave();
}
