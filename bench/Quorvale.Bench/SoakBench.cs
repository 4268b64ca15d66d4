namespace Quorvale.Bench;

public static class SoakBench
{
    public static void Run() { }
}
