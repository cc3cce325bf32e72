namespace Slidefall.Engine;

/// <summary>
/// A component that a pool can put back as its template made it, so that an object handed out again is
/// indistinguishable from a new one. The pool stops everything under way on the object first
/// (<see cref="Scene.CancelWork"/>).
/// </summary>
public interface IReusable
{
    void ResetForReuse();
}
