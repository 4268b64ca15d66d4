// CodeWarmer — while the window opens and the first screens show, a background thread readies the game's code:
// it looks up each behaviour's callbacks and prepares every method, so a level's first load and frames find the
// code ready instead of paying for it on the main thread.
using System.Reflection;
using System.Runtime.CompilerServices;
using Quorvale.Platform;

namespace Quorvale.Desktop;

internal static class CodeWarmer
{
    const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Starts the background pass once; it never blocks the caller.</summary>
    public static void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warmer" };
        thread.Start();
    }

    static void Run()
    {
        // Readying code is only ever a head start: nothing it meets may stop the game.
        try { WarmAll(); }
        catch (Exception) { }
    }

    static void WarmAll()
    {
        Assembly[] assemblies = [typeof(World).Assembly, typeof(Quorvale.Game.QuorvaleGame).Assembly, typeof(CodeWarmer).Assembly];
        foreach (var a in assemblies)
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t is not null)!; }
            foreach (var t in types) World.Prime(t);
        }
        foreach (var a in assemblies)
            foreach (var t in a.GetTypes())
            {
                if (t.ContainsGenericParameters) continue;
                foreach (var m in t.GetMethods(All))
                    Prepare(m);
                foreach (var c in t.GetConstructors(All))
                    Prepare(c);
            }
    }

    static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception) { }
    }
}
