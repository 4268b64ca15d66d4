// UiOverlay — the game's canvases (menus, HUD) drawn over the world; camera views in them come from the world renderer.
using Quorvale.Platform;

namespace Quorvale.Desktop;

internal sealed class UiOverlay : IOverlay
{
    readonly UiRenderer ui;

    public UiOverlay(UiRenderer ui, WorldRenderer world)
    {
        this.ui = ui;
        ui.drawCameraView = world.DrawCameraView;
    }

    public void Draw(GameHost host, int width, int height) => ui.Draw(host, width, height);

    public void Dispose() => ui.Dispose();
}
