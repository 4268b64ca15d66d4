// Material — the look of a drawn object: a colour, an optional procedural pattern and how it blends.
namespace Quorvale.Platform;

public enum SurfacePattern { None, Noise, Checker, Stripes, Bark, Camo }

/// <summary>
/// How a drawn object meets what is behind it. Alpha and Additive objects draw after the opaque ones, back to front,
/// without writing depth; their strength is the alpha of the renderer's colour.
/// </summary>
public enum BlendMode { Opaque, Alpha, Additive }

public sealed class Material
{
    public Color color = Color.white;
    public SurfacePattern pattern;
    /// <summary>Pattern cells per metre.</summary>
    public float patternScale = 1f;
    /// <summary>Unlit: drawn in its colour without sun or fog (muzzle flashes, sky, markers).</summary>
    public bool unlit;
    /// <summary>Emissive share added on top of the lit colour (0..1).</summary>
    public float emission;
    /// <summary>Alpha mixes colour over the scene by its alpha (smoke, a fading fireball); Additive adds colour × alpha (flashes, tracers).</summary>
    public BlendMode blend;
    /// <summary>Blended only: metres from the eye inside which it is not drawn, fading in over as many again
    /// (particles drifting through the view do not fill the screen as they pass the eye). 0 draws it at any distance.</summary>
    public float nearFade;

    public Material() { }
    public Material(Color color) => this.color = color;
    public Material(Color color, SurfacePattern pattern, float scale = 1f) { this.color = color; this.pattern = pattern; patternScale = scale; }
}
