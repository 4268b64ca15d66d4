// Effects that fade: a blast's fireball, sparks and smoke thin to nothing and its copy goes back to the pool, a later
// blast reuses it without allocating; an impact's dust takes the struck surface's colour and fades the same way.
using System.Numerics;
using Quorvale.Game.Art;
using Quorvale.Game.Enemies;
using Quorvale.Game.Package;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Art;

[Collection("Engine")]
public sealed class BlastEffectTests : IDisposable
{
    readonly GameHost host;

    public BlastEffectTests()
    {
        host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1, CatchExceptions = false });
        host.RegisterScene("Range", _ =>
        {
            new GameObject("Main Camera") { tag = Tags.MainCamera }.AddComponent<Camera>();
            new GameObject("Sounds").AddComponent<Quorvale.Game.Player.PlayAudioAtPos>();
            BlastEffect.Warm(1);
        });
        host.LoadScene("Range");
        host.Step();
    }

    public void Dispose() => host.Dispose();

    static float Alpha(MeshRenderer r) => r.enabled && r.colorOverride is { } c ? c.a : 0f;

    [Fact]
    public void A_blast_fades_out_returns_to_its_pool_and_the_next_one_reuses_it_without_allocating()
    {
        var pool = PrefabPool.Of(BlastEffect.Template);
        Assert.Equal(1, pool.Free);

        var bang = SoundBank.Shared.Explosion;
        var fx = BlastEffect.Play(new Vector3(3f, 1f, 4f), 2f, bang);
        var looks = fx.GetComponentsInChildren<MeshRenderer>(true);
        var ball = looks.First(r => r.gameObject.name == "Blast Fireball");
        var smoke = looks.Where(r => r.gameObject.name == "Blast Smoke").ToArray();
        Assert.Equal(0, pool.Free);

        // The fireball only thins as it burns; the smoke rises later and outlasts it.
        Assert.Equal(BlastEffect.Lobes, looks.Count(r => r.gameObject.name == "Blast Fireball"));
        float last = Alpha(ball);
        Assert.True(last > 0.5f, $"fireball starts at alpha {last}");
        for (int i = 0; i < 70; i++)
        {
            host.Step();
            float a = Alpha(ball);
            Assert.True(a <= last, $"fireball alpha rose from {last} to {a}");
            last = a;
        }
        Assert.Equal(0f, last);
        Assert.Contains(smoke, s => Alpha(s) > 0f);

        host.RunFor(MathF.Max(BlastEffect.Life, bang.length) - 70f / 60f + 0.1f);
        Assert.All(looks, r => Assert.False(r.enabled, r.gameObject.name + " still drawn"));
        Assert.False(fx.gameObject.activeSelf);
        Assert.Equal(1, pool.Free);

        // Warmed up once; a second blast, bang included, builds and allocates nothing over its whole life.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = BlastEffect.Play(new Vector3(-5f, 0f, 2f), 2f, bang);
        bool heard = again.GetComponent<AudioSource>()!.isPlaying;
        host.RunFor(MathF.Max(BlastEffect.Life, bang.length) + 0.1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(heard);
        Assert.Same(fx, again);
        Assert.Equal(new Vector3(-5f, 0f, 2f), again.transform.position);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("terrain", "Untagged", 0.86f, 0.74f, 0.46f)] // desert sand stays sandy
    [InlineData("terrain", "Untagged", 0.95f, 0.96f, 0.98f)] // snow stays white
    [InlineData("crate", Tags.Wood, 0.30f, 0.36f, 0.18f)]    // the crate's own paint
    [InlineData("crate", Tags.Water, 0.10f, 0.10f, 0.10f)]   // spray, whatever lies under
    public void Impact_dust_takes_the_struck_surfaces_colour_and_fades_away(string kind, string tag, float r, float g, float b)
    {
        var surface = new Color(r, g, b);
        var go = new GameObject("Struck") { tag = tag };
        if (kind == "terrain") go.AddComponent<Terrain>().lowColor = surface;
        else go.AddComponent<MeshRenderer>().material = new Material(surface);
        var struck = go.AddComponent<BoxCollider>();

        var dust = WeaponEffects.DustColor(struck, tag);
        if (tag == Tags.Water) Assert.True(dust.r > 0.8f && dust.b > 0.9f, $"spray {dust}");
        else Assert.True(Vector3.Distance(new Vector3(dust.r, dust.g, dust.b), new Vector3(r, g, b)) < 0.25f, $"dust {dust} off {surface}");
        Assert.InRange(dust.a, 0.2f, 0.9f);

        var fx = new GameObject("Effects").AddComponent<WeaponEffects>();
        fx.DustPuff(Vector3.Zero, Vector3.UnitY, dust);
        host.Step();
        Assert.Equal(1, fx.VisiblePuffs);
        host.RunFor(fx.puffLife + 0.05f);
        Assert.Equal(0, fx.VisiblePuffs);
    }
}
