// NumberText — the strings of a whole-number read-out, made up front, so a counter that changes often formats nothing.
using System.Globalization;

namespace Quorvale.Platform;

public sealed class NumberText
{
    readonly string prefix, suffix;
    readonly string[] made;

    /// <summary>Makes the texts of 0 .. <paramref name="count"/> − 1 now; other values are formatted when asked for.</summary>
    public NumberText(int count, string prefix = "", string suffix = "")
    {
        this.prefix = prefix;
        this.suffix = suffix;
        made = new string[Math.Max(0, count)];
        for (int i = 0; i < made.Length; i++) made[i] = Format(i);
    }

    public string this[int value] => (uint)value < (uint)made.Length ? made[value] : Format(value);

    string Format(int value) => prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
}
