// BlendingAndPointLightTests — the blend check scene in a real window, read back pixel by pixel.
using System.Numerics;
using S = Quorvale.Desktop.BlendCheckScene;

namespace Quorvale.Desktop.Tests;

public sealed class BlendingAndPointLightTests : IDisposable
{
    const int W = 640, H = 360;
    readonly string dir = Directory.CreateTempSubdirectory("quorvale-blend-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static (int x, int y) Pixel(Vector2 uv) => ((int)((uv.X + 1f) * 0.5f * W), (int)((1f - uv.Y) * 0.5f * H));

    static void Near(Png png, Vector2 uv, (int r, int g, int b) want, string what, int tolerance = 4)
    {
        var (x, y) = Pixel(uv);
        var c = png.At(x, y);
        bool ok = Math.Abs(c.r - want.r) <= tolerance && Math.Abs(c.g - want.g) <= tolerance && Math.Abs(c.b - want.b) <= tolerance;
        Assert.True(ok, $"{what}: pixel ({x},{y}) is {c}, expected about {want}");
    }

    static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    static (int, int, int) Over(Quorvale.Platform.Color front, (float r, float g, float b) behind) =>
        (Byte(front.r * front.a + behind.r * (1 - front.a)), Byte(front.g * front.a + behind.g * (1 - front.a)), Byte(front.b * front.a + behind.b * (1 - front.a)));

    [Fact]
    public void Blended_objects_show_what_lies_behind_them_and_a_point_light_fades_to_nothing_at_its_range()
    {
        GameProcess.RequireDisplay();
        string shot = Path.Combine(dir, "blend.png");
        var run = GameProcess.Run(["--scene", S.Name, "--size", $"{W}x{H}", "--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        var png = Png.Read(shot);
        var wall = (S.BackWall.r, S.BackWall.g, S.BackWall.b);

        // Half-transparent blue over the opaque red cube: both colours in the pixel.
        Near(png, S.RayA, Over(S.Blue, (S.Red.r, S.Red.g, S.Red.b)), "alpha over opaque");
        // Two half-transparent quads: the far one goes down first, so the near one's colour leads.
        var farOnWall = Over(S.Cyan, wall);
        Near(png, S.RayB, Over(S.Yellow, (farOnWall.Item1 / 255f, farOnWall.Item2 / 255f, farOnWall.Item3 / 255f)), "back to front");
        // Additive: the wall plus colour × alpha.
        Near(png, S.RayC, (Byte(wall.r), Byte(wall.g + S.Green.g * S.Green.a), Byte(wall.b)), "additive");
        // The weapon camera's pass blends too.
        Near(png, S.RayD, Over(S.White, wall), "alpha in the overlay pass");
        // Lit smoke over red: neither the bare red cube nor an opaque grey ball.
        var (sx, sy) = Pixel(S.RayE);
        var smoke = png.At(sx, sy);
        Assert.True(smoke.r is > 90 and < 200 && smoke.g > 15 && Math.Abs(smoke.g - smoke.b) < 8, $"smoke pixel {smoke}");

        // The lit wall: ambient alone where the point light does not reach, a warm spot in front of the light,
        // a faint glow inside the range and exactly nothing past it.
        int ambient = Byte(S.Ambient);
        var centre = S.ToScreen(new Vector3(S.PointLightAt.X, S.PointLightAt.Y, S.LitWallZ));
        var spot = png.At(Pixel(centre).x, Pixel(centre).y);
        Assert.True(spot.r > 240 && spot.g > 180 && spot.b < spot.g - 60, $"point light spot {spot}");
        foreach (float x in new[] { -3.2f, 3.2f, 6f })
            Near(png, S.ToScreen(new Vector3(x, S.PointLightAt.Y, S.LitWallZ)), (ambient, ambient, ambient), $"wall {x} m from the light's foot", 1);
        // 2 m aside, 1 m out: (1 - 5/9)² × cos, times colour × intensity, over the ambient.
        float d2 = 5f, fall = (1 - d2 / (S.PointRange * S.PointRange)) * (1 - d2 / (S.PointRange * S.PointRange)) / MathF.Sqrt(d2) * S.PointIntensity;
        Near(png, S.ToScreen(new Vector3(2f, S.PointLightAt.Y, S.LitWallZ)),
            (Byte(S.Ambient + S.PointColor.r * fall), Byte(S.Ambient + S.PointColor.g * fall), Byte(S.Ambient + S.PointColor.b * fall)), "falloff inside the range");

        Assert.Contains("allocated 0 B/frame", run.Stdout);
    }
}
