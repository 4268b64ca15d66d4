// Measure — small timing helpers shared by the groups.
using System.Diagnostics;

namespace Quorvale.Bench;

public static class Measure
{
    public static double Median(List<double> xs)
    {
        xs.Sort();
        int n = xs.Count;
        return n == 0 ? 0 : n % 2 == 1 ? xs[n / 2] : (xs[n / 2 - 1] + xs[n / 2]) * 0.5;
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static void Print(string key, double value, string format = "0.000") =>
        Console.WriteLine($"{key}: {value.ToString(format, System.Globalization.CultureInfo.InvariantCulture)}");
}
