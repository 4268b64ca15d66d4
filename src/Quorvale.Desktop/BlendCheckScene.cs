// BlendCheckScene — a fixed view for checking blending and point lights by pixel: a camera at the origin looking
// along +Z, a dark unlit back wall, and along known view rays (upper half of the screen):
//   A: a half-transparent blue quad in front of an opaque red cube (the red must show through),
//   B: two half-transparent quads, the near one created first (drawn back to front, the near one's colour leads),
//   C: an additive green quad over the wall, D: a half-transparent white quad on the weapon layer (overlay pass),
//   E: a lit, half-transparent grey ball over the red cube (smoke).
// Lower half: a white lit wall the sun does not reach, lit only by two orange point lights one metre in front of it:
// the first over the wall's middle (three strips of one mesh: the instanced path), the second over its right part
// (a mesh of its own, drawn twice: the per-draw path).
// Far behind the back wall a second point light blinks every frame, so the lights the shader holds keep changing.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Desktop;

internal static class BlendCheckScene
{
    public const string Name = "BlendCheck";

    public const float FieldOfView = 60f;
    public static readonly Vector2 RayA = new(-0.6f, 0.5f), RayB = new(-0.2f, 0.5f), RayC = new(0.2f, 0.5f), RayD = new(0.6f, 0.5f), RayE = new(-0.6f, 0.15f);

    public const float Ambient = 0.15f;
    public static readonly Color BackWall = new(0.2f, 0.2f, 0.2f);
    public static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    public static readonly Color Blue = new(0.1f, 0.2f, 0.9f, 0.5f);
    public static readonly Color Yellow = new(0.9f, 0.9f, 0.1f, 0.5f);
    public static readonly Color Cyan = new(0.1f, 0.8f, 0.8f, 0.5f);
    public static readonly Color Green = new(0f, 1f, 0f, 0.5f);
    public static readonly Color White = new(1f, 1f, 1f, 0.5f);

    /// <summary>The lit wall's front face, and the point lights in front of it (at the wall's centre height).</summary>
    public const float LitWallZ = 10f;
    public static readonly Vector3 PointLightAt = new(0f, -2.6f, LitWallZ - 1f);
    public static readonly Vector3 SecondPointLightAt = new(6.5f, -2.6f, LitWallZ - 1f);
    public const float PointRange = 3f, PointIntensity = 1.5f;
    public static readonly Color PointColor = new(1f, 0.6f, 0.2f);

    /// <summary>Width over height of the view the positions are worked out for (the test runs 640×360).</summary>
    public static float Aspect = 16f / 9f;

    /// <summary>The world point at depth <paramref name="z"/> on the view ray through normalised screen point (u, v), y up.</summary>
    public static Vector3 OnRay(Vector2 uv, float z)
    {
        float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Vector3(uv.X * t * Aspect * z, uv.Y * t * z, z);
    }

    /// <summary>Normalised screen point (u, v) of a world point.</summary>
    public static Vector2 ToScreen(Vector3 p)
    {
        float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Vector2(p.X / (p.Z * t * Aspect), p.Y / (p.Z * t));
    }

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(Ambient, Ambient, Ambient);

        // Straight down: faces looking at the camera get none of it, so the point light alone shows on the lit wall.
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.color = Color.white;
        sun.transform.rotation = Quat.Euler(90f, 0f, 0f);

        Box("Back wall", new Vector3(0f, 0f, 20.1f), new Vector3(50f, 30f, 0.2f), new Material(BackWall) { unlit = true });
        var wallLook = new Material(Color.white);
        for (int i = 0; i < 3; i++)
            Box("Lit wall strip " + i, new Vector3((i - 1) * 8f / 3f, PointLightAt.Y, LitWallZ + 0.1f), new Vector3(8f / 3f, 4f, 0.2f), wallLook);
        var ownBox = MeshBuilder.Box(Vector3.One);
        Box("Lit wall left", new Vector3(-8f, PointLightAt.Y, LitWallZ + 0.1f), new Vector3(8f, 4f, 0.2f), wallLook).mesh = ownBox;
        Box("Lit wall right", new Vector3(8f, PointLightAt.Y, LitWallZ + 0.1f), new Vector3(8f, 4f, 0.2f), wallLook).mesh = ownBox;

        var red = new Material(Red) { unlit = true };
        Box("Red cube A", OnRay(RayA, 14f), new Vector3(2.5f), red);
        Quad("Blue glass A", OnRay(RayA, 8f), 1.5f, new Material(Blue) { unlit = true, blend = BlendMode.Alpha });

        // Near first: only sorting puts the far one down first.
        Quad("Near yellow B", OnRay(RayB, 6f), 1.2f, new Material(Yellow) { unlit = true, blend = BlendMode.Alpha });
        Quad("Far cyan B", OnRay(RayB, 9f), 1.8f, new Material(Cyan) { unlit = true, blend = BlendMode.Alpha });

        Quad("Additive green C", OnRay(RayC, 8f), 1.5f, new Material(Green) { unlit = true, blend = BlendMode.Additive });

        var weapon = Quad("Weapon glass D", OnRay(RayD, 4f), 0.8f, new Material(White) { unlit = true, blend = BlendMode.Alpha });
        weapon.gameObject.layer = Game.Layers.Weapon;

        Box("Red cube E", OnRay(RayE, 14f), new Vector3(2.5f), red);
        var smoke = new GameObject("Smoke E");
        smoke.transform.position = OnRay(RayE, 8f);
        smoke.transform.localScale = new Vector3(1.6f);
        var sr = smoke.AddComponent<MeshRenderer>();
        sr.mesh = Mesh.Sphere;
        sr.material = new Material(new Color(0.8f, 0.8f, 0.8f)) { blend = BlendMode.Alpha };
        sr.colorOverride = new Color(0.8f, 0.8f, 0.8f, 0.5f);

        foreach (var at in new[] { PointLightAt, SecondPointLightAt })
        {
            var glow = new GameObject("Flash light");
            glow.transform.position = at;
            var pl = glow.AddComponent<Light>();
            pl.type = LightType.Point;
            pl.color = PointColor;
            pl.intensity = PointIntensity;
            pl.range = PointRange;
        }

        // A flash that lights nothing in view, on every other frame: the shader's lights change all the time.
        var flash = new GameObject("Blinking light");
        flash.transform.position = new Vector3(4f, 8f, 26f);
        var fl = flash.AddComponent<Light>();
        fl.type = LightType.Point;
        fl.range = 2f;
        flash.AddComponent<Blink>().light = fl;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = FieldOfView;
        c.farClipPlane = 100f;
        c.cullingMask = ~(1 << Game.Layers.Weapon);

        var weaponCam = new GameObject("Weapon Camera");
        weaponCam.transform.SetParent(cam.transform, false);
        var wc = weaponCam.AddComponent<Camera>();
        wc.clearDepthOnly = true;
        wc.depth = 1f;
        wc.fieldOfView = FieldOfView;
        wc.cullingMask = 1 << Game.Layers.Weapon;
    }

    sealed class Blink : GameBehaviour
    {
        public Light? light;

        public override void Update()
        {
            if (light is not null) light.enabled = !light.enabled;
        }
    }

    static MeshRenderer Box(string name, Vector3 at, Vector3 size, Material look)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Cube;
        r.material = look;
        return r;
    }

    static MeshRenderer Quad(string name, Vector3 at, float size, Material look)
    {
        var r = Box(name, at, new Vector3(size, size, 1f), look);
        r.mesh = Mesh.Quad;
        return r;
    }
}
