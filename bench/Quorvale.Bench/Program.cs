// Program — benchmark groups: `dotnet run -c Release --project bench/Quorvale.Bench -- NAME`.
// Each group prints one `key: value` line per figure.
namespace Quorvale.Bench;

public static class Program
{
    /// <summary>Group name → runner. Add a group with one line here.</summary>
    static readonly Dictionary<string, Action> groups = new()
    {
        ["frame"] = FrameBench.Run,
        ["menu"] = MenuBench.Run,
        ["nav"] = NavBench.Run,
        ["media"] = MediaBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["player"] = PlayerBench.Run,
        ["alloc"] = AllocBench.Run,
        ["soldiers"] = SoldierBench.Run,
        ["damage"] = DamageBench.Run,
        ["enemies"] = EnemiesBench.Run,
        ["scripted"] = ScriptedBench.Run,
        ["engine"] = EngineBench.Run,
        ["emplacements"] = EmplacementsBench.Run,
        ["monkey"] = MonkeyBench.Run,
        ["soak"] = SoakBench.Run,
        ["autoplay"] = AutoplayBench.Run,
        ["store"] = StoreBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !groups.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: Quorvale.Bench GROUP   (groups: " + string.Join(", ", groups.Keys) + ")");
            return 2;
        }
        run();
        return 0;
    }
}
