// FirstFrameCodeTests — the library code a level's load and first frame call is compiled by the warm-up on a worker, so the
// drawing thread compiles none of it.
using System.Buffers;
using System.Numerics;
using System.Runtime;
using Quorvale.Platform;

namespace Quorvale.Desktop.Tests;

public sealed class FirstFrameCodeTests
{
    [Fact]
    public void After_the_warm_up_the_first_frames_collection_calls_compile_nothing_on_this_thread()
    {
        // Both warm-ups, on a worker, as the program runs them before a level loads.
        Task.Run(() => { GameHost.WarmCode(); FirstFrameCode.Prepare(); }).GetAwaiter().GetResult();

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var items = new List<UiItem>(2) { default };
        _ = items[items.Count - 1];
        items.Clear();
        var grown = new Matrix4x4[1];
        Array.Resize(ref grown, 2);
        new ArrayBufferWriter<byte>(16).ResetWrittenCount();
        Array.Fill(new int[4], -1);
        // And some of the load's: a level's point lists, the broad phase's pair set.
        var points = new List<Vector3>();
        for (int i = 0; i < 5; i++) points.Add(Vector3.One);
        _ = points.ToArray();
        var pairs = new HashSet<ulong> { 7 };
        _ = pairs.Contains(7);
        Assert.Equal(before, JitInfo.GetCompiledMethodCount(currentThread: true));
    }
}
