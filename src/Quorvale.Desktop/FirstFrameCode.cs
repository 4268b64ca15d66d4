// FirstFrameCode — compiles on a worker the library code a level's load and first frame would otherwise compile on
// the drawing thread: the runtime's collections and raylib's generic calls instantiated over this program's structs.
// The precompiled images cannot hold those (their code lives in another assembly), so each one's first call is a
// full JIT, a few tenths of a millisecond apiece: a mission's load met about a hundred, its first frame twenty.
using System.Buffers;
using System.Numerics;
using System.Reflection;
using Quorvale.Platform;

namespace Quorvale.Desktop;

internal static class FirstFrameCode
{
    const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>
    /// Calls each once on scratch objects (any thread; touches no window and no scene), so later calls find it compiled.
    /// Call before a level loads. Warming compiles the very methods called: asking the runtime to prepare them by
    /// handle left these uncompiled. Returns how many of the private structs it looks up by name it did not find.
    /// </summary>
    public static int Prepare()
    {
        int missing = 0;
        // The interface layout's item list.
        var items = new List<UiItem>(2) { default };
        _ = items[items.Count - 1];
        items.Clear();
        // The host's delayed calls and the settings store's values: private structs, reached by name.
        if (typeof(World).GetNestedType("DelayedCall", Hidden) is { } call)
            typeof(List<>).MakeGenericType(call).GetProperty("Count")!.GetValue(Activator.CreateInstance(typeof(List<>).MakeGenericType(call)));
        else missing++;
        if (typeof(StoredSettings).GetNestedType("Entry", Hidden) is { } entry)
        {
            var type = typeof(Dictionary<,>).MakeGenericType(typeof(string), entry);
            var values = Activator.CreateInstance(type, StringComparer.Ordinal);
            var item = type.GetProperty("Item")!;
            item.SetValue(values, Activator.CreateInstance(entry), ["warm"]);
            item.GetValue(values, ["warm"]);
        }
        else missing++;
        new ArrayBufferWriter<byte>(16).ResetWrittenCount();
        // The debug lines' list, made and emptied by the first draw.
        DebugDraw.Clear();
        PrepareLoad(ref missing);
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
        return missing;
    }

    /// <summary>What a mission's build and wake call: the lists its level, physics and navigation gather shapes and
    /// points in, the shot sounds' table, the broad phase's sorts and hashes.</summary>
    static void PrepareLoad(ref int missing)
    {
        foreach (var element in new[] { typeof(Vector3), typeof(Vector2), typeof(InputBinding), typeof(ShapePlacement), typeof(NavGrid.TerrainRef) })
            ExerciseList(element);
        foreach (var (owner, name) in new[] { (typeof(NavMeshBaker), "Solid"), (typeof(NavMeshBaker), "Top"), (typeof(PhysicsSystem), "TriggerPair") })
            if (owner.GetNestedType(name, Hidden) is { } element) ExerciseList(element);
            else missing++;
        _ = new[] { Vector3.One }.ToList();
        _ = ((IList<InputBinding>)new InputBinding[1]).Count;
        new InputBinding[1].CopyTo(new InputBinding[1], 0);
        // The scene table's lookup by name (a list of name and builder pairs).
        _ = new List<(string, Action<Scene>)> { ("warm", static _ => { }) }.FindIndex(static s => s.Item1 == "");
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

    /// <summary>A list of <paramref name="element"/> made, filled past its first room, read, walked, copied and emptied.</summary>
    static void ExerciseList(Type element)
    {
        var type = typeof(List<>).MakeGenericType(element);
        var list = Activator.CreateInstance(type)!;
        object? item = element.IsValueType ? Activator.CreateInstance(element) : null;
        var add = type.GetMethod("Add")!;
        for (int i = 0; i < 5; i++) add.Invoke(list, [item]);
        _ = type.GetProperty("Count")!.GetValue(list);
        _ = type.GetProperty("Item")!.GetValue(list, [0]);
        _ = type.GetMethod("ToArray")!.Invoke(list, null);
        var walk = type.GetMethod("GetEnumerator")!.Invoke(list, null)!;
        var walkType = walk.GetType();
        walkType.GetMethod("MoveNext")!.Invoke(walk, null);
        _ = walkType.GetProperty("Current")!.GetValue(walk);
        walkType.GetMethod("Dispose")!.Invoke(walk, null);
        _ = Activator.CreateInstance(type, 4);
        _ = Activator.CreateInstance(type, Array.CreateInstance(element, 1));
        type.GetMethod("Clear")!.Invoke(list, null);
    }
}
