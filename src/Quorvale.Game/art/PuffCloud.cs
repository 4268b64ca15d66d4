// PuffCloud — a short burst of dust and blood where a scripted soldier falls.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Art;

/// <summary>A few soft puffs that burst out, swell and thin away over <see cref="life"/>; its owner removes it.</summary>
public sealed class PuffCloud : GameBehaviour
{
    public float life = 1f;

    Transform[] puffs = [];
    MeshRenderer[] looks = [];
    Vector3[] drift = [];
    Color tint;
    float size;
    float age;

    /// <summary>A template of a cloud of <paramref name="count"/> puffs of <paramref name="color"/>, about <paramref name="size"/> m across.</summary>
    public static Prefab Template(string name, Color color, float size, int count = 6) => new(name, () =>
    {
        var root = new GameObject(name);
        var material = new Material(color) { blend = BlendMode.Alpha };
        var cloud = root.AddComponent<PuffCloud>();
        cloud.tint = color;
        cloud.size = size;
        cloud.puffs = new Transform[count];
        cloud.looks = new MeshRenderer[count];
        cloud.drift = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            var p = new GameObject("Puff");
            p.transform.SetParent(root.transform, false);
            p.transform.localPosition = new Vector3(0f, 0.9f, 0f);
            p.transform.localScale = Vector3.One * (size * 0.2f);
            var r = p.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Sphere;
            r.material = material;
            cloud.puffs[i] = p.transform;
            cloud.looks[i] = r;
            cloud.drift[i] = new Vector3(MathF.Cos(a) * size * 0.5f, 0.15f * size + 0.1f * size * (i % 3), MathF.Sin(a) * size * 0.5f);
        }
        return root;
    });

    public override void Update()
    {
        age += Time.deltaTime;
        float k = Mathf.Clamp01(age / life);
        float spread = 1f - (1f - k) * (1f - k);
        for (int i = 0; i < puffs.Length; i++)
        {
            puffs[i].localPosition = new Vector3(0f, 0.9f, 0f) + drift[i] * spread;
            float s = size * (0.2f + 0.5f * spread);
            puffs[i].localScale = new Vector3(s, s, s);
            looks[i].colorOverride = new Color(tint.r, tint.g, tint.b, tint.a * (1f - k));
        }
    }
}
