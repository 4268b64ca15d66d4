// PointLightsTests — which point lights a camera pass keeps for the shader.
using System.Numerics;
using Quorvale.Platform;
using Raylib_cs;

namespace Quorvale.Desktop.Tests;

/// <summary>
/// Loads a scene of point lights around a camera at the origin, builds that camera's frustum and
/// checks which lights PointLights.Pick keeps and in what order. Some lights differ from the plain
/// ones in just one respect, such as reach, enabled state, intensity or type, so a wrong pick shows
/// up as an unexpected Z. The collection keeps xUnit from running it beside other classes of the
/// same collection.
/// </summary>
[Collection("Engine")]
public sealed class PointLightsTests
{
    static Light Point(string name, Vector3 at, float range = 2f, float intensity = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var l = go.AddComponent<Light>();
        l.type = LightType.Point;
        l.range = range;
        l.intensity = intensity;
        return l;
    }

    [Fact]
    public void Keeps_the_nearest_lights_whose_reach_is_in_view_nearest_first()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        Camera? cam = null;
        host.RegisterScene("Lights", _ =>
        {
            cam = new GameObject("Camera").AddComponent<Camera>(); // at the origin, looking along +Z
            // Created farthest first, so keeping creation order would fail.
            for (int i = 0; i < 10; i++) Point("ahead " + i, new Vector3(0f, 0f, 20f - i)); // 11..20 m ahead
            Point("behind", new Vector3(0f, 0f, -3f), range: 1f);                   // nearest, but its reach stays behind
            Point("behind, reaching in", new Vector3(0f, 0f, -4f), range: 6f);      // its sphere crosses into the view
            Point("off", new Vector3(0f, 0f, 2f)).enabled = false;
            Point("dark", new Vector3(0f, 0f, 3f), intensity: 0f);
            Point("the sun", new Vector3(0f, 0f, 4f)).type = LightType.Directional;
        });
        host.LoadScene("Lights");

        WorldRenderer.ViewAndProjection(cam!, 16f / 9f, out var view, out var proj);
        var frustum = Frustum.FromViewProjection(Raymath.MatrixMultiply(view, proj));
        var picked = new PointLights();
        picked.Pick(host.Render.Lights, cam!.transform.position, frustum);

        Assert.Equal(PointLights.Capacity, picked.count);
        // The light at -4 reaches z = 2 and is 4 m away, so it leads; the one at -3 ends at -2.
        // Seven places remain for 11 to 17, and 18 to 20 drop out.
        float[] want = [-4f, 11f, 12f, 13f, 14f, 15f, 16f, 17f];
        for (int i = 0; i < picked.count; i++) Assert.Equal(want[i], picked.position[i].Z);
        Assert.Equal(6f, picked.range[0]);
    }
}
