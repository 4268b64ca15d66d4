// IOverlay — something drawn over the finished 3D frame (the UI canvas, the statistics line).
using Quorvale.Platform;

namespace Quorvale.Desktop;

public interface IOverlay
{
    /// <summary>Draws in screen pixels, after the world passes and before the frame is shown.</summary>
    void Draw(GameHost host, int width, int height);

    /// <summary>Frees GPU resources; called before the window closes.</summary>
    void Dispose();
}
