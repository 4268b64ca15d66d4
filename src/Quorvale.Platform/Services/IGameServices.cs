// IGameServices — the game-services platform: sign-in, the achievements screen, and the report operations.
namespace Quorvale.Platform;

public interface IGameServices
{
    void SignIn(Action<bool> onDone);
    bool IsSignedIn { get; }
    void ShowAchievements();
    void SetProgress(string id, double percent, Action<bool> done);
    void AddSteps(string id, int steps, Action<bool> done);
    void PostScore(string boardId, long score, Action<bool> done);
    /// <summary>Where the platform's pop-ups appear (80 is the bottom of the screen).</summary>
    int PopupGravity { get; set; }
}
