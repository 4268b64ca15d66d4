// LocalGameServices — the local game-services platform: sign-in succeeds, the achievements screen reads the stored flags.
using Quorvale.Platform;

namespace Quorvale.Game.Services;

/// <summary>
/// Progress and scores live in memory only, under case-sensitive ids. Each callback gets true
/// before the method that took it returns.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    readonly HouseServices house;
    readonly Dictionary<string, double> progress = new(StringComparer.Ordinal);
    readonly Dictionary<string, long> scores = new(StringComparer.Ordinal);

    public LocalGameServices(HouseServices house) => this.house = house;

    public bool IsSignedIn { get; private set; }
    public int PopupGravity { get; set; }
    public int SignIns { get; private set; }
    public IReadOnlyDictionary<string, double> Progress => progress;

    public void SignIn(Action<bool> onDone)
    {
        SignIns++;
        IsSignedIn = true;
        onDone(true);
    }

    public void ShowAchievements() => house.Overlay.OpenAchievements();

    public void SetProgress(string id, double percent, Action<bool> done)
    {
        // Replaces the earlier value, even with a lower one; 130 is stored as 100.
        progress[id] = Math.Clamp(percent, 0.0, 100.0);
        done(true);
    }

    public void AddSteps(string id, int steps, Action<bool> done)
    {
        // An unknown id counts from 0, so 3 steps and then 4 give 7.
        progress[id] = progress.GetValueOrDefault(id) + steps;
        done(true);
    }

    public void PostScore(string boardId, long score, Action<bool> done)
    {
        // Keeps the best score per board. The long.MinValue default lets a first score of 0 or -5
        // be stored; a lower or equal one changes nothing, yet still reports true.
        if (score > scores.GetValueOrDefault(boardId, long.MinValue)) scores[boardId] = score;
        done(true);
    }
}
