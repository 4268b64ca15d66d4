// StatsOverlay — the F3 statistics line: frame rate and time, draw calls, allocations per frame, GC counts,
// blended objects and point lights in use.
// The text is written into a byte buffer twice a second, so showing it allocates nothing.
using System.Buffers.Text;
using Quorvale.Platform;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Quorvale.Desktop;

/// <summary>
/// Gathers frame figures over windows of at least half a second and shows them as two lines of text
/// drawn from fixed byte buffers. Draw, called once per frame, handles the F3 toggle, updates the
/// counters, has Format rewrite the text when a window ends, then draws it. Counting goes on while
/// hidden, but formatting does not. Writer keeps each append inside its buffer and ends the line
/// with the NUL that DrawText needs.
/// </summary>
internal sealed unsafe class StatsOverlay : IOverlay
{
    const double RefreshSeconds = 0.5;

    readonly WorldRenderer renderer;
    readonly byte[] line1 = new byte[160];
    readonly byte[] line2 = new byte[160];
    public bool Visible;

    long windowStartBytes = GC.GetAllocatedBytesForCurrentThread();
    /// <summary>
    /// Negative means no window has started; the first Draw sets it.
    /// </summary>
    double windowStart = -1;
    int windowFrames;
    float worstMs;

    public StatsOverlay(WorldRenderer renderer, bool visible)
    {
        this.renderer = renderer;
        Visible = visible;
        line1[0] = line2[0] = 0;
    }

    public void Draw(GameHost host, int width, int height)
    {
        if (host.Input.GetKeyDown(KeyCode.F3)) Visible = !Visible;
        float ms = GetFrameTime() * 1000f;
        // Counted before the window test, so the divisions by windowFrames below never meet zero.
        windowFrames++;
        if (ms > worstMs) worstMs = ms;
        double now = GetTime();
        if (windowStart < 0) windowStart = now;
        if (now - windowStart >= RefreshSeconds)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            double seconds = now - windowStart;
            // For example, 30 frames in 0.5 s give 60 FPS and 16.7 ms. The bytes are those
            // allocated on this thread only, and the division drops the fraction.
            if (Visible) Format(windowFrames / seconds, seconds * 1000.0 / windowFrames, (bytes - windowStartBytes) / windowFrames);
            windowStart = now;
            windowFrames = 0;
            worstMs = 0;
            // Measured after formatting, so the read-out does not count itself.
            windowStartBytes = GC.GetAllocatedBytesForCurrentThread();
        }
        // A zero first byte means nothing has been formatted yet, so no empty box appears.
        if (!Visible || line1[0] == 0) return;
        DrawRectangle(4, 4, 470, 44, new RColor(0, 0, 0, 150));
        fixed (byte* a = line1) DrawText((sbyte*)a, 10, 9, 10, RColor.RayWhite);
        fixed (byte* b = line2) DrawText((sbyte*)b, 10, 27, 10, RColor.RayWhite);
    }

    void Format(double fps, double avgMs, long allocPerFrame)
    {
        var w = new Writer(line1);
        w.Text("FPS "u8).Int((long)(fps + 0.5)).Text("  frame "u8).Fixed1(avgMs).Text(" ms (worst "u8).Fixed1(worstMs).Text(")  draws "u8)
         .Int(renderer.DrawCalls).Text("  objects "u8).Int(renderer.VisibleObjects).Text(" (+"u8).Int(renderer.CulledObjects)
         .Text(" culled)  ground "u8).Int(renderer.TerrainChunksDrawn).End();
        w = new Writer(line2);
        // Collection counts are totals since the process started, not per window.
        w.Text("alloc "u8).Int(allocPerFrame).Text(" B/frame  GCs gen0 "u8).Int(GC.CollectionCount(0)).Text(" gen1/2 "u8)
         .Int(GC.CollectionCount(1)).Text("/"u8).Int(GC.CollectionCount(2)).Text("  meshes "u8).Int(renderer.CachedMeshes).Text("  triangles "u8).Int(renderer.Triangles)
         .Text("  blended "u8).Int(renderer.BlendedObjects).Text("  lights "u8).Int(renderer.PointLightsUsed).End();
    }

    /// <summary>Appends ASCII into a fixed, NUL-terminated buffer.</summary>
    ref struct Writer(byte[] buf)
    {
        /// <summary>
        /// Bytes written so far, and the place of the next append; it never passes the last index,
        /// which is kept for the NUL.
        /// </summary>
        int n;

        /// <summary>
        /// Text that does not fit is cut short. The return value is a copy of the struct, so a line
        /// must be one unbroken chain up to End: a new statement on the same variable would resume
        /// just after its first append.
        /// </summary>
        public Writer Text(ReadOnlySpan<byte> s)
        {
            int k = Math.Min(s.Length, buf.Length - 1 - n);
            s[..k].CopyTo(buf.AsSpan(n));
            n += k;
            return this;
        }

        public Writer Int(long v)
        {
            // A number that does not fit whole is left out, not cut, so no misleading digits
            // appear.
            if (Utf8Formatter.TryFormat(v, buf.AsSpan(n, buf.Length - 1 - n), out int k)) n += k;
            return this;
        }

        public Writer Fixed1(double v)
        {
            if (Utf8Formatter.TryFormat(v, buf.AsSpan(n, buf.Length - 1 - n), out int k, new System.Buffers.StandardFormat('F', 1))) n += k;
            return this;
        }

        public readonly void End() => buf[n] = 0;
    }

    public void Dispose() { }
}
