// gameServicesScript — the bridge to the game-services platform: signs in at every start and opens its achievements screen.
using Quorvale.Platform;

namespace Quorvale.Game.Services;

public class gameServicesScript : GameBehaviour
{
    /// <summary>Pop-ups at the bottom of the screen.</summary>
    public const int BottomGravity = 80;

    static IGameServices? Games => ServiceGuard.Current?.Games;

    public override void Start() => signin();

    public void signin()
    {
        var games = Games;
        if (games is null) return;
        // A failed sign-in is left alone: no retry, no message.
        ServiceGuard.Run("signing in", () => games.SignIn(ok =>
        {
            if (ok) games.PopupGravity = BottomGravity;
        }));
    }

    public void showAchievement()
    {
        var games = Games;
        if (games is null) return;
        ServiceGuard.Run("opening the achievements", () =>
        {
            if (games.IsSignedIn) games.ShowAchievements();
        });
    }

    public void showLeaderboard() { }

    public static void UnlockAchievement(string id)
    {
        var games = Games;
        if (games is not null) ServiceGuard.Run("reporting an achievement", () => games.SetProgress(id, 100.0, Ignore));
    }

    public static void IncrementAchievement(string id, int steps)
    {
        var games = Games;
        if (games is not null) ServiceGuard.Run("incrementing an achievement", () => games.AddSteps(id, steps, Ignore));
    }

    public static void AddScoreToLeaderboard(string id, long score)
    {
        var games = Games;
        if (games is not null) ServiceGuard.Run("reporting a score", () => games.PostScore(id, score, Ignore));
    }

    static void Ignore(bool success) { }
}
