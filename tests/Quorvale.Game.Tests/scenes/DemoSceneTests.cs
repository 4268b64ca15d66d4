// The demo scene run headless: ragdolls settle, agents reach a clicked point, the exhibit switches clips and fires.
using System.Numerics;
using Quorvale.Game.Scenes;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Scenes;

[Collection("Engine")]
public class DemoSceneTests : IDisposable
{
    readonly ScriptedInput input = new();
    readonly GameHost host;

    public DemoSceneTests()
    {
        host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1, Input = input, CatchExceptions = false });
        QuorvaleGame.Register(host);
        host.LoadScene("Demo");
        host.RunFor(3f);
    }

    public void Dispose()
    {
        DebugDraw.enabled = false;
        DebugDraw.Clear();
        host.Dispose();
    }

    DemoController Demo => GameObject.FindObjectOfType<DemoController>()!;

    void Tap(KeyCode key, bool shift = false)
    {
        if (shift) input.Press(KeyCode.LeftShift);
        input.Press(key);
        host.Step();
        input.Release(key);
        if (shift) input.Release(KeyCode.LeftShift);
        host.Step();
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        Tap(KeyCode.F4);
        host.RunFor(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) { host.Step(); DebugDraw.Clear(); }
        long per = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
        Assert.True(per < 64, $"{per} bytes a frame");
    }
}
