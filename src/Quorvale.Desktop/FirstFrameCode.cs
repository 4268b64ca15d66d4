// FirstFrameCode — compiles on a worker the library code a level's first frame would otherwise compile on the
// drawing thread: the runtime's collections and raylib's generic calls instantiated over this program's structs.
// The precompiled images cannot hold those (their code lives in another assembly), so each one's first call is a
// full JIT, a few tenths of a millisecond apiece, and the first frame met some twenty of them.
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
}
