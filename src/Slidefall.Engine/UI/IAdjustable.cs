namespace Slidefall.Engine;

/// <summary>
/// A control that adjusts a value (a volume, a choice among a few) rather than acting once. Put a component
/// that implements it on the object of a panel's <see cref="UIButton"/>: while that button has the keyboard's
/// focus, Left and Right call <see cref="Adjust"/> instead of moving the focus. Enter and Space still click it.
/// </summary>
public interface IAdjustable
{
    /// <param name="direction">−1 for Left (less), +1 for Right (more).</param>
    void Adjust(int direction);
}
