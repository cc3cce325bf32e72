namespace Slidefall.Engine;

/// <summary>
/// Base of drawn shapes. <see cref="SharedMaterial"/> may be shared by many renderers; reading
/// <see cref="Material"/> gives this renderer its own copy first, so changing it touches no other.
/// </summary>
public abstract class Renderer : Component
{
    Material? _shared;
    // The renderer's own instance, kept once made: a renderer that is reused copies the shared material
    // into it again rather than making another.
    Material? _own;
    bool _ownInUse;

    public Material? SharedMaterial
    {
        get => _ownInUse ? _own : _shared;
        set
        {
            _shared = value;
            _ownInUse = false;
        }
    }

    /// <summary>This renderer's own material instance, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (!_ownInUse)
            {
                if (_own == null) _own = _shared != null ? _shared.Clone() : new Material("default", Color.White);
                else if (_shared != null) _own.CopyFrom(_shared);
                else
                {
                    // As made with no shared material: a plain white of its own.
                    _own.CopyFrom(Material.Default);
                    _own.name = Material.Default.name;
                }
                _ownInUse = true;
            }
            return _own!;
        }
        set => SharedMaterial = value;
    }

    /// <summary>
    /// How far the drawn colour goes towards white, from 0 (the material's own) to 1: a highlight of this
    /// renderer alone that needs no material of its own.
    /// </summary>
    public float highlight;

    /// <summary>The colour drawn: the material's "_BaseColor", lifted towards white by <see cref="highlight"/>.</summary>
    public Color DrawColor
    {
        get
        {
            var c = SharedMaterial?.BaseColor ?? Color.White;
            float h = Math.Clamp(highlight, 0f, 1f);
            if (h <= 0f) return c;
            return new Color(c.r + (1f - c.r) * h, c.g + (1f - c.g) * h, c.b + (1f - c.b) * h, c.a);
        }
    }
}
