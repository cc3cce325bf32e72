namespace Slidefall.Engine;

/// <summary>
/// Base of drawn shapes. <see cref="SharedMaterial"/> may be shared by many renderers; reading
/// <see cref="Material"/> gives this renderer its own copy first, so changing it touches no other.
/// </summary>
public abstract class Renderer : Component
{
    Material? _shared;
    Material? _own;

    public Material? SharedMaterial
    {
        get => _own ?? _shared;
        set
        {
            _shared = value;
            _own = null;
        }
    }

    /// <summary>This renderer's own material instance, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (_own == null)
            {
                _own = _shared != null ? _shared.Clone() : new Material("default", Color.White);
            }
            return _own;
        }
        set => SharedMaterial = value;
    }

    /// <summary>The colour drawn: the material's "_BaseColor".</summary>
    public Color DrawColor => SharedMaterial?.BaseColor ?? Color.White;
}
