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

        // The lit wall, through the instanced strips and the per-draw parts alike: a warm spot in front of each light,
        // a faint glow inside its range and exactly nothing past it.
        int ambient = Byte(S.Ambient);
        // 2 m aside, 1 m out: (1 - 5/9)² × cos, times colour × intensity, over the ambient.
        float d2 = 5f, q = d2 / (S.PointRange * S.PointRange), fall = (1 - q) * (1 - q) / MathF.Sqrt(d2) * S.PointIntensity;
        var glow = (Byte(S.Ambient + S.PointColor.r * fall), Byte(S.Ambient + S.PointColor.g * fall), Byte(S.Ambient + S.PointColor.b * fall));
        foreach (var light in new[] { S.PointLightAt, S.SecondPointLightAt })
        {
            Vector2 OnWall(float dx) => S.ToScreen(new Vector3(light.X + dx, light.Y, S.LitWallZ));
            var (px, py) = Pixel(OnWall(0f));
            var spot = png.At(px, py);
            Assert.True(spot.r > 240 && spot.g > 180 && spot.b < spot.g - 60, $"spot of the light at x={light.X}: {spot}");
            foreach (float dx in new[] { -2f, 2f })
                Near(png, OnWall(dx), glow, $"wall {dx} m from the foot of the light at x={light.X}");
            foreach (float dx in new[] { -3.2f, 3.2f })
                Near(png, OnWall(dx), (ambient, ambient, ambient), $"wall {dx} m from the foot of the light at x={light.X}", 1);
        }

        Assert.Contains("allocated 0 B/frame", run.Stdout);
    }
}
