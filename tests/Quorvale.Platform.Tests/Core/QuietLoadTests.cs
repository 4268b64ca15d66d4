// QuietLoadTests — a scene load with a no-collection window: nothing collects from the old scene's end to the
// new one's first frame, the window closes after it, and a load that outgrows the window still loads.
using System.Runtime;

namespace Quorvale.Platform.Tests.Core;

[Collection("Engine")]
public class QuietLoadTests
{
    static readonly List<byte[]> kept = new();

    [Theory]
    [InlineData(8, true)]     // well inside the window
    [InlineData(96, false)]   // past it: the runtime collects, closing the window, and the load goes on
    public void A_load_runs_without_collections_inside_its_window_and_the_window_closes_after_the_first_frame(int megabytes, bool quiet)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1, QuietLoadBytes = 32L << 20 });
        int during = -1;
        host.RegisterScene("Before", _ => new GameObject("Old"));
        host.RegisterScene("Big", _ =>
        {
            int before = GC.CollectionCount(0);
            for (int i = 0; i < megabytes; i++) kept.Add(new byte[1 << 20]);
            new GameObject("New");
            during = GC.CollectionCount(0) - before;
        });
        try
        {
            host.LoadScene("Before");
            host.Step();
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            host.Update(1f / 60f);
            SceneManager.LoadScene("Big"); // asked for in a frame: loads at its end
            host.EndFrame();
            Assert.NotNull(GameObject.Find("New"));
            Assert.Equal(quiet, during == 0);
            Assert.Equal(quiet, GCSettings.LatencyMode == GCLatencyMode.NoGCRegion);
            host.Step(); // the new scene's first frame
            Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally { kept.Clear(); }
    }

    [Fact]
    public void Without_a_window_set_a_load_opens_none()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("Plain", _ => Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode));
        host.BeginQuietLoad();
        host.LoadScene("Plain");
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}
