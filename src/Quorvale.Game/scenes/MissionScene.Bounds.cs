// MissionScene.Bounds — the mission area of a scene: invisible walls beyond its edges, the player's bounds watch and
// its warning on the play HUD.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Levels;
using Quorvale.Game.Player;
using static Quorvale.Game.Art.UiKit;

namespace Quorvale.Game.Scenes;

public static partial class MissionScene
{
    /// <summary>
    /// Measures the terrain's height range, puts four walls outside the mission edges, then adds
    /// the watch to the player and gives it its HUD warning. Returns that watch. The terrain must
    /// already have its data.
    /// </summary>
    static WorldBounds BuildBounds(MissionLevelFile file, Terrain terrain, Transform shared, FPSPlayer player, Transform hud)
    {
        var data = terrain.terrainData!;
        // Starting at the opposite extremes lets the first sample set both values.
        float low = float.MaxValue, high = float.MinValue;
        for (int z = 0; z < data.resolution; z++)
            for (int x = 0; x < data.resolution; x++)
            {
                float h = data.GetWorldHeight(x, z);
                if (h < low) low = h;
                if (h > high) high = h;
            }
        // The sampled heights are relative to the terrain object, so its own height is added
        // before they are used as world positions.
        float baseY = terrain.transform.position.Y;
        low += baseY;
        high += baseY;

        var b = file.bounds;
        var fence = new GameObject("Mission Fence") { layer = Layers.IgnoreRaycast };
        fence.transform.SetParent(shared, false);
        // Tall enough that no jump or blast clears it, deep enough to reach under the lowest ground.
        float bottom = low - WorldBounds.FallDepth, top = high + 200f, thick = 2f;
        // The bounds are flat, so their Y is the world's Z. The fence margin pushes the walls out
        // past the edges: an edge at -100 with a margin of 10 puts the wall at -110.
        float west = b.min.X - b.fence, east = b.max.X + b.fence, south = b.min.Y - b.fence, north = b.max.Y + b.fence;
        float midX = (west + east) * 0.5f, midZ = (south + north) * 0.5f, midY = (bottom + top) * 0.5f, tall = top - bottom;
        // Moving the centre out by half the thickness puts the inner face exactly on the fence
        // line. West and east are longer by two thicknesses to close the corners, which south and
        // north do not reach.
        Wall(fence.transform, "West", new Vector3(west - thick * 0.5f, midY, midZ), new Vector3(thick, tall, north - south + 2f * thick));
        Wall(fence.transform, "East", new Vector3(east + thick * 0.5f, midY, midZ), new Vector3(thick, tall, north - south + 2f * thick));
        Wall(fence.transform, "South", new Vector3(midX, midY, south - thick * 0.5f), new Vector3(east - west, tall, thick));
        Wall(fence.transform, "North", new Vector3(midX, midY, north + thick * 0.5f), new Vector3(east - west, tall, thick));

        var watch = player.gameObject.AddComponent<WorldBounds>();
        // The watch gets the edges without the fence margin, so a player can be out of bounds
        // before touching a wall.
        watch.min = b.min;
        watch.max = b.max;
        watch.lowestGround = low;
        watch.player = player;

        var box = Box(hud, "Bounds Warning", Dialog, 12f, blocksClicks: false);
        box.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(560, 120), new Vector2(0.5f, 0f));
        var caption = Label(box.transform, "Caption", WorldBounds.WarningCaption, 26, Alert, TextAnchor.MiddleCenter, bold: true);
        caption.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(540, 40), new Vector2(0.5f, 0f));
        var count = Label(box.transform, "Countdown", "", 44, TextMain, TextAnchor.MiddleCenter, bold: true);
        count.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(200, 56), new Vector2(0.5f, 0f));
        // Hidden until needed; the watch holds the box and the countdown text, which starts empty.
        box.gameObject.SetActive(false);
        watch.warning = box.gameObject;
        watch.countdown = count;
        return watch;
    }

    static void Wall(Transform parent, string name, Vector3 centre, Vector3 size)
    {
        // The layer is set on each wall because children do not inherit it from their parent. With
        // a collider and no mesh, the wall blocks movement unseen.
        var go = new GameObject(name) { layer = Layers.IgnoreRaycast };
        go.transform.SetParent(parent, false);
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
    }
}
