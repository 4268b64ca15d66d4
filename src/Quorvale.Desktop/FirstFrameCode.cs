// FirstFrameCode — compiles on a worker the library code a level's load and first frame would otherwise compile on
// the drawing thread: the runtime's collections and raylib's generic calls instantiated over this program's structs.
// The precompiled images cannot hold those (their code lives in another assembly), so each one's first call is a
// full JIT, a few tenths of a millisecond apiece: a mission's load met about a hundred, its first frame twenty.
using System.Numerics;
using System.Reflection;
using Quorvale.Platform;

namespace Quorvale.Desktop;

internal static class FirstFrameCode
{
    /// <summary>
    /// Calls each once on scratch objects (any thread; touches no window and no scene), so later calls find it compiled.
    /// Call before a level loads; the engine's own lists are warmed by <see cref="GameHost.WarmCode"/>. Warming compiles
    /// the very methods called: asking the runtime to prepare them by handle left these uncompiled.
    /// </summary>
    public static void Prepare()
    {
        // The debug lines' list, made and emptied by the first draw.
        DebugDraw.Clear();
        PrepareLoad();
        // Groups growing, animation layers sorted, index tables filled.
        var grown = new Matrix4x4[1];
        Array.Resize(ref grown, 2);
        Array.Sort(new int[4], 0, 4);
        Array.Fill(new int[4], -1);
        // The shader's uniforms, one instantiation per value type sent; their bodies call into the window library,
        // so they are compiled without running.
        foreach (var m in typeof(Raylib_cs.Raylib).GetMethods(BindingFlags.Public | BindingFlags.Static))
            if (m.Name == nameof(Raylib_cs.Raylib.SetShaderValue) && m.IsGenericMethodDefinition && m.GetParameters() is { Length: 4 } ps
                && ps[2].ParameterType.IsGenericParameter)
                foreach (var t in new[] { typeof(Vector3), typeof(float), typeof(int) })
                    System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MakeGenericMethod(t).MethodHandle, [t.TypeHandle]);
    }

    /// <summary>What a mission's build and wake call beyond the engine's lists: the shot sounds' table, the physics
    /// library's pair set, the broad phase's sorts.</summary>
    static void PrepareLoad()
    {
        _ = new[] { Vector3.One }.ToList();
        _ = ((IList<InputBinding>)new InputBinding[1]).Count;
        new InputBinding[1].CopyTo(new InputBinding[1], 0);
        // The rig's shot sounds, by weapon and variant.
        var sounds = new Dictionary<(Game.Package.WeaponSound, int), object>();
        for (int i = 0; i < 8; i++) sounds[(Game.Package.WeaponSound.Rifle, i)] = sounds;
        _ = sounds.TryGetValue((Game.Package.WeaponSound.Smg, 0), out _);
        var pairs = new HashSet<ulong> { 1, 2 };
        foreach (ulong _ in pairs) { }
        _ = pairs.Contains(3);
        pairs.Clear();
        // Broad-phase keys sorted with their indices, long enough for the sort's every path.
        var keys = new float[40];
        var order = new int[40];
        for (int i = 0; i < keys.Length; i++) { keys[i] = (i * 7919 % 40) - 20f; order[i] = i; }
        Array.Sort(keys, order, 0, keys.Length);
        _ = Array.IndexOf(order, 3);
        _ = Vector3.Transform(Vector3.UnitX, Quaternion.Identity);
        _ = float.MultiplyAddEstimate(1f, 2f, 3f);
        // Prop footprints come back as three floats.
        var footprint = (1f, 2f, 3f);
        _ = footprint.Item3;
    }
}
