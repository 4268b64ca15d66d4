namespace Quorvale.Platform.Tests.Core;

/// <summary>Destruction leaves holes rather than searching and shifting lists: order and lookups must not notice.</summary>
[Collection("Engine")]
public class DestroyOrderTests
{
    static readonly List<int> log = new();

    sealed class Ticker : GameBehaviour
    {
        public int id;
        public Ticker? killNow, killAtEnd;
        public override void Update()
        {
            log.Add(id);
            if (killNow) { DestroyImmediate(killNow!.gameObject); killNow = null; }
            if (killAtEnd) { Destroy(killAtEnd!.gameObject); killAtEnd = null; }
        }
        public override void LateUpdate() => log.Add(100 + id);
    }

    static List<int> Frame(GameHost host)
    {
        log.Clear();
        host.Step();
        return log.Where(x => x < 100).ToList();
    }

    [Fact]
    public void Callbacks_keep_creation_order_through_destruction_mid_frame_and_at_its_end()
    {
        var t = new List<Ticker>();
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("S", _ =>
        {
            for (int i = 0; i < 10; i++)
            {
                var go = new GameObject("Soldier") { tag = "Enemy" };
                var k = go.AddComponent<Ticker>();
                k.id = i;
                t.Add(k);
            }
        });
        host.LoadScene("S");
        t[2].killNow = t[3];
        t[2].killAtEnd = t[5];
        // Removed during the pass: the one after it still runs this frame; one destroyed at the end of the frame still runs too.
        Assert.Equal([0, 1, 2, 4, 5, 6, 7, 8, 9], Frame(host));
        Assert.Equal(Enumerable.Range(0, 10).Where(i => i != 3).Select(i => 100 + i), log.Where(x => x >= 100));
        Assert.Equal([0, 1, 2, 4, 6, 7, 8, 9], Frame(host));

        // Most of them go: lookups by name and tag still answer in creation order, and newcomers come last.
        foreach (int i in new[] { 0, 1, 4, 6, 7 }) GameObject.Destroy(t[i].gameObject);
        host.Step();
        var late = new GameObject("Soldier") { tag = "Enemy" }.AddComponent<Ticker>();
        late.id = 10;
        Assert.Equal([2, 8, 9, 10], Frame(host));
        Assert.Same(t[2].gameObject, GameObject.Find("Soldier"));
        Assert.Same(t[2].gameObject, GameObject.FindWithTag("Enemy"));
        Assert.Equal([t[2].gameObject, t[8].gameObject, t[9].gameObject, late.gameObject], GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Equal([2, 8, 9, 10], GameObject.FindObjectsOfType<Ticker>().Select(x => x.id));
        Assert.Equal(4, host.ObjectCount);

        // A rename or retag after so many holes still finds the right one.
        t[8].gameObject.name = "Sniper";
        t[9].tag = "Guard";
        Assert.Same(t[8].gameObject, GameObject.Find("Sniper"));
        Assert.Equal([t[2].gameObject, t[8].gameObject, late.gameObject], GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Same(t[9].gameObject, GameObject.FindWithTag("Guard"));
    }
}
