// RenderCheckScene — a fixed view that shows at a glance whether the renderer's handedness and culling are right:
// a camera at the origin looking along +Z, a red cube on its right (+X), a blue sphere on its left, the sun
// behind the camera. Outside faces read bright; inside faces would read dark. A yellow "weapon" cube sits behind
// a grey wall but on the weapon layer, so only the overlay camera's pass (depth cleared) shows it.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Desktop;

internal static class RenderCheckScene
{
    public const string Name = "RenderCheck";

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.15f, 0.15f, 0.15f);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.color = Color.white;
        sun.transform.rotation = Quaternion.Identity; // shines along +Z, onto the faces that look at the camera

        Place("Right cube", Mesh.Cube, new Vector3(2f, 0f, 6f), new Color(0.9f, 0.1f, 0.1f));
        Place("Left sphere", Mesh.Sphere, new Vector3(-2f, 0f, 6f), new Color(0.1f, 0.2f, 0.9f));
        // Three copies of one mesh go through the instanced path.
        for (int i = 0; i < 3; i++)
            Place("Top cube " + i, Mesh.Cube, new Vector3(-1.5f + 1.5f * i, 2f, 8f), new Color(0.1f, 0.85f, 0.2f), 0.6f);

        Place("Wall", Mesh.Cube, new Vector3(0f, -1f, 2.5f), new Color(0.5f, 0.5f, 0.5f)).transform.localScale = new Vector3(3f, 1.2f, 0.2f);
        var weapon = Place("Weapon", Mesh.Cube, new Vector3(0f, -1f, 4f), new Color(0.95f, 0.85f, 0.1f), 0.8f);
        weapon.gameObject.layer = Game.Layers.Weapon;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.cullingMask = ~(1 << Game.Layers.Weapon);

        var weaponCam = new GameObject("Weapon Camera");
        weaponCam.transform.SetParent(cam.transform, false);
        var wc = weaponCam.AddComponent<Camera>();
        wc.clearDepthOnly = true;
        wc.depth = 1f;
        wc.fieldOfView = 60f;
        wc.cullingMask = 1 << Game.Layers.Weapon;
    }

    static MeshRenderer Place(string name, Mesh mesh, Vector3 at, Color color, float size = 1.5f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = new Vector3(size);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color);
        return r;
    }
}
