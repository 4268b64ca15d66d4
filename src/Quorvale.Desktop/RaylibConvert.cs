// RaylibConvert — engine colours and matrices in the shapes raylib takes.
using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Quorvale.Desktop;

internal static class RaylibConvert
{
    public static RColor ToRaylib(Platform.Color c) =>
        new((byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    public static Vector3 ToVector3(Platform.Color c) => new(c.r, c.g, c.b);
}
