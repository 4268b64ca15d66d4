// BalanceText — a read-out of one stored count (cash, gold, medic kits), kept current wherever the count changes.
using System.Globalization;
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public sealed class BalanceText : GameBehaviour
{
    /// <summary>The stored int shown, e.g. "TotalScore".</summary>
    public string key = "";
    public Text? target;
    /// <summary>Thousands grouped ("12,500"), as prices are shown.</summary>
    public bool grouped = true;

    int shown = int.MinValue;

    public override void Awake() => target ??= GetComponent<Text>();

    public override void Update()
    {
        int v = StoredValues.Count(key);
        // Formatted only when the count changes, so a still menu makes no garbage.
        if (v == shown || target is null) return;
        shown = v;
        target.text = grouped ? v.ToString("N0", CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture);
    }
}
