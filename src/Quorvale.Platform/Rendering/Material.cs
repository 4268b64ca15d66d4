// Material — the look of a drawn object: a colour and an optional procedural pattern.
namespace Quorvale.Platform;

public enum SurfacePattern { None, Noise, Checker, Stripes, Bark, Camo }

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
    public BlendMode blend;

    public Material() { }
    public Material(Color color) => this.color = color;
    public Material(Color color, SurfacePattern pattern, float scale = 1f) { this.color = color; this.pattern = pattern; patternScale = scale; }
}
