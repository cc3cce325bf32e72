using Slidefall.Engine;

namespace Slidefall.Game.Board;

/// <summary>
/// Bars made once and used again. New rows, merges (their cell copies, remnants and merged cells) and
/// saved games take a bar of a length here; a bar that leaves the board (merged away, broken by the
/// rocket, landed in the target block, or left on a board that is torn down) comes back here, instead of
/// every one being made and destroyed. A bar handed back has everything under way on it stopped and is
/// put back as its template made it (<see cref="BlockController.ResetForReuse"/>), then waits inactive
/// under the pool's object; a bar taken stands active at the scene's root, as a new one would. Bars are
/// made ahead (<see cref="Reserve"/>) and more whenever play needs more than were ever out at once.
/// </summary>
public sealed class BarPool
{
    readonly Scene _scene;
    readonly Transform _parking;
    readonly Func<Template[]> _templates;
    Stack<BlockController>[] _parked = Array.Empty<Stack<BlockController>>();
    int[] _made = Array.Empty<int>();
    int[] _out = Array.Empty<int>();
    int[] _mostOut = Array.Empty<int>();

    /// <param name="parking">Where parked bars wait: an active object that lives as long as the pool.</param>
    /// <param name="templates">The bar templates by length (index 0 makes one cell), read at each take.</param>
    public BarPool(Scene scene, Transform parking, Func<Template[]> templates)
    {
        _scene = scene;
        _parking = parking;
        _templates = templates;
    }

    /// <summary>Where parked bars wait.</summary>
    public Transform Parking => _parking;

    /// <summary>Bars of <paramref name="length"/> cells made so far, out and parked.</summary>
    public int Made(int length) => Index(length) < _made.Length ? _made[Index(length)] : 0;

    /// <summary>Bars of <paramref name="length"/> cells waiting to be taken.</summary>
    public int Parked(int length) => Index(length) < _parked.Length ? _parked[Index(length)].Count : 0;

    /// <summary>The most bars of <paramref name="length"/> cells ever out at once.</summary>
    public int MostOut(int length) => Index(length) < _mostOut.Length ? _mostOut[Index(length)] : 0;

    static int Index(int length) => length - 1;

    /// <summary>Makes bars until at least <paramref name="counts"/>[L − 1] bars of L cells exist, for every length L.</summary>
    public void Reserve(int[] counts)
    {
        int lengths = Math.Min(counts.Length, _templates().Length);
        Fit(lengths);
        for (int i = 0; i < lengths; i++)
            while (_made[i] < counts[i]) Park(Make(i + 1));
    }

    /// <summary>A bar of <paramref name="length"/> cells, active at the scene's root as its template makes it.</summary>
    public BlockController Take(int length)
    {
        Fit(length);
        int i = Index(length);
        var parked = _parked[i];
        BlockController? bar = null;
        while (bar == null && parked.Count > 0)
        {
            var next = parked.Pop();
            // Something destroyed it while it waited: it is simply gone.
            if (!next.IsAlive())
            {
                _made[i]--;
                continue;
            }
            bar = next;
            bar.IsParked = false;
            bar.Transform.SetParent(null, false);
            bar.GameObject.SetActive(true);
        }
        bar ??= Make(length);
        bar.Uses++;
        if (++_out[i] > _mostOut[i]) _mostOut[i] = _out[i];
        return bar;
    }

    /// <summary>
    /// Takes <paramref name="bar"/> back: whatever is under way on it stops and it waits, as new, for the
    /// next taker. A bar already back or destroyed is left alone.
    /// </summary>
    public void Return(BlockController bar)
    {
        if (!bar.IsAlive() || bar.IsParked) return;
        int i = Index(bar.length);
        if (i < 0 || i >= _parked.Length || !_parking.IsAlive())
        {
            _scene.Destroy(bar.GameObject);
            return;
        }
        if (_out[i] > 0) _out[i]--;
        Park(bar);
    }

    BlockController Make(int length)
    {
        var bar = _scene.Instantiate(_templates()[Index(length)]).GetComponent<BlockController>()
            ?? throw new InvalidOperationException($"the template of {length}-cell bars makes no bar");
        _made[Index(length)]++;
        // Any bar may serve as a merge's cell copy, whose flash needs a material of its own: it is made
        // now, with the bar, and kept for every later flash.
        if (bar.cube?.GetComponent<BoxRenderer>() is { } renderer)
        {
            var shared = renderer.SharedMaterial;
            _ = renderer.Material;
            renderer.SharedMaterial = shared;
        }
        return bar;
    }

    void Park(BlockController bar)
    {
        _scene.CancelWork(bar.GameObject);
        bar.ResetForReuse();
        bar.GameObject.SetActive(false);
        bar.Transform.SetParent(_parking, false);
        bar.IsParked = true;
        _parked[Index(bar.length)].Push(bar);
    }

    // Room for bars of every length up to lengths.
    void Fit(int lengths)
    {
        if (lengths <= _parked.Length) return;
        int had = _parked.Length;
        Array.Resize(ref _parked, lengths);
        Array.Resize(ref _made, lengths);
        Array.Resize(ref _out, lengths);
        Array.Resize(ref _mostOut, lengths);
        for (int i = had; i < lengths; i++) _parked[i] = new Stack<BlockController>();
    }
}
