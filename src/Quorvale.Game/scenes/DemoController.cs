// DemoController — the demo's keys and mouse: the free camera, ragdolls, sending the agents, the debug view.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Scenes;

public sealed class DemoController : GameBehaviour
{
    public const int MaxRagdolls = 5;
    public const float DropHeight = 3f;
    const float LookSpeed = 0.15f;      // degrees per pixel
    const float FlySpeed = 7f;

    public Terrain terrain = null!;
    public Camera cam = null!;
    public DemoWalker[] walkers = [];
    public DemoShowcase showcase = null!;
    public Rigidbody[] towers = [];
    public DemoPanel? panel;
    public GameObject? marker;

    float yaw, pitch;
    bool closeUp;
    Vector3[] towerStart = [];
    Quaternion[] towerStartRot = [];
    readonly GameObject?[] ragdolls = new GameObject?[MaxRagdolls];
    int ragdollCount, nextRagdoll;
    readonly DemoDebugView debug = new();

    /// <summary>The last point the agents were sent to (a click on the ground).</summary>
    public Vector3 target { get; private set; }
    public bool hasTarget { get; private set; }
    public int RagdollCount => ragdollCount;
    public bool debugView => DebugDraw.enabled;

    /// <summary>The newest ragdoll, or null.</summary>
    public Ragdoll? LastRagdoll
    {
        get
        {
            if (ragdollCount == 0) return null;
            var go = ragdolls[(nextRagdoll + MaxRagdolls - 1) % MaxRagdolls];
            return go is null || go.IsDestroyed ? null : go.GetComponent<Ragdoll>();
        }
    }

    public override void Start()
    {
        var e = Quat.ToEuler(cam.transform.rotation);
        yaw = e.Y;
        pitch = e.X > 180f ? e.X - 360f : e.X;
        towerStart = new Vector3[towers.Length];
        towerStartRot = new Quaternion[towers.Length];
        for (int i = 0; i < towers.Length; i++)
        {
            towerStart[i] = towers[i].transform.position;
            towerStartRot[i] = towers[i].transform.rotation;
        }
        debug.Init(this);
        // One ragdoll falls at the start, so the first view already shows it.
        DropRagdoll(new Vector3(-4.5f, 0f, -2.5f), 35f);
    }

    public override void OnDestroy() => DebugDraw.enabled = false;

    public override void Update()
    {
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        FlyCamera(shift);

        if (Input.GetKeyDown(KeyCode.R))
        {
            if (shift) PushRagdoll();
            else DropRagdollAhead();
        }
        if (Input.GetKeyDown(KeyCode.F4)) ToggleDebug();
        if (Input.GetKeyDown(KeyCode.C)) ToggleView();
        if (Input.GetKeyDown(KeyCode.B)) ResetTowers();
        if (Input.GetKeyDown(KeyCode.Alpha1)) showcase.Play(DemoShowcase.Mode.Idle);
        if (Input.GetKeyDown(KeyCode.Alpha2)) showcase.Play(DemoShowcase.Mode.Walk);
        if (Input.GetKeyDown(KeyCode.Alpha3)) showcase.Play(DemoShowcase.Mode.Run);
        if (Input.GetKeyDown(KeyCode.Alpha4)) showcase.Play(DemoShowcase.Mode.Shoot);

        // A click over the panel was taken by the UI and never reaches here.
        if (Input.GetMouseButtonDown(0)) ClickAt(Input.mousePosition);
    }

    public override void LateUpdate()
    {
        // After the agents and the physics of this frame, so lines sit on what is drawn.
        if (DebugDraw.enabled) debug.Draw();
    }

    void FlyCamera(bool fast)
    {
        var t = cam.transform;
        bool looking = Input.GetMouseButton(1);
        Input.cursorLocked = looking;
        if (looking)
        {
            Vector2 d = Input.mouseDelta;
            yaw += d.X * LookSpeed;
            pitch = Mathf.Clamp(pitch + d.Y * LookSpeed, -85f, 85f);
            t.rotation = Quat.Euler(pitch, yaw, 0f);
        }
        Vector3 move = Vector3.Zero;
        if (Input.GetKey(KeyCode.W)) move += t.forward;
        if (Input.GetKey(KeyCode.S)) move -= t.forward;
        if (Input.GetKey(KeyCode.D)) move += t.right;
        if (Input.GetKey(KeyCode.A)) move -= t.right;
        if (Input.GetKey(KeyCode.E)) move += Vector3.UnitY;
        if (Input.GetKey(KeyCode.Q)) move -= Vector3.UnitY;
        if (move == Vector3.Zero) return;
        Vector3 p = t.position + Vector3.Normalize(move) * (FlySpeed * (fast ? 3f : 1f) * Time.unscaledDeltaTime);
        // Stay above the ground so the view never goes under the terrain.
        p.Y = MathF.Max(p.Y, terrain.SampleHeight(p) + 0.4f);
        t.position = p;
    }

    // ---------- what the keys, the mouse and the panel's buttons do ----------

    /// <summary>A click in window pixels: a ray through the cursor onto the ground sends every agent there.</summary>
    public bool ClickAt(Vector2 mousePixels)
    {
        Vector2 screen = GameHost.Current!.Input.Source.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f) return false;
        var viewport = new Vector2(mousePixels.X / screen.X, 1f - mousePixels.Y / screen.Y);
        var (origin, dir) = cam.ViewportPointToRay(viewport);
        if (!Physics.Raycast(origin, dir, out RaycastHit hit, 300f)) return false;
        SendAgentsTo(hit.point);
        return true;
    }

    /// <summary>Sends the agents to a point, each to its own spot around it so they do not crowd one cell.</summary>
    public void SendAgentsTo(Vector3 point)
    {
        target = point;
        hasTarget = true;
        if (marker is not null)
        {
            marker.transform.position = point + new Vector3(0f, 0.03f, 0f);
            marker.SetActive(true);
        }
        for (int i = 0; i < walkers.Length; i++)
        {
            float a = i * (MathF.Tau / walkers.Length);
            var spot = walkers.Length == 1 ? point : point + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 0.9f;
            walkers[i].GoTo(spot, ordered: true);
        }
    }

    /// <summary>Drops a ragdoll 3 m above the ground where the camera looks.</summary>
    public void DropRagdollAhead()
    {
        var t = cam.transform;
        Vector3 spot = Physics.Raycast(t.position, t.forward, out RaycastHit hit, 60f) && hit.distance > 2f
            ? hit.point
            : t.position + Vec3.Normalized(Vec3.ProjectOnPlane(t.forward, Vector3.UnitY)) * 8f;
        DropRagdoll(spot, yaw + 180f);
    }

    /// <summary>A soldier turned ragdoll, 3 m above the ground at <paramref name="ground"/>, tipped so it folds as it lands.</summary>
    public GameObject DropRagdoll(Vector3 ground, float facing)
    {
        ground.Y = terrain.SampleHeight(ground) + DropHeight;
        var old = ragdolls[nextRagdoll];
        if (old is not null && !old.IsDestroyed) Destroy(old);
        else if (old is null) ragdollCount++;
        var go = Instantiate(DemoScene.FallenSoldier, ground, Quat.Euler(18f, facing, 8f));
        ragdolls[nextRagdoll] = go;
        nextRagdoll = (nextRagdoll + 1) % MaxRagdolls;
        return go;
    }

    /// <summary>Shift+R: an impulse on the newest ragdoll's chest, away from the camera and a little up.</summary>
    public void PushRagdoll()
    {
        var chest = LastRagdoll?.GetPart(Ragdoll.Chest);
        if (chest is null) return;
        Vector3 away = Vec3.Normalized(Vec3.ProjectOnPlane(chest.position - cam.transform.position, Vector3.UnitY));
        chest.AddForce(away * 40f + Vector3.UnitY * 25f, ForceMode.Impulse);
    }

    public void ToggleDebug() => DebugDraw.enabled = !DebugDraw.enabled;

    /// <summary>Switches between the overview and a close view of the showcase soldier.</summary>
    public void ToggleView()
    {
        closeUp = !closeUp;
        var t = cam.transform;
        Vector3 s = showcase.transform.position;
        if (closeUp)
        {
            t.position = s + new Vector3(-1.2f, 1.75f, -4.6f);
            t.LookAt(s + new Vector3(-1.35f, 0.95f, 0f));
        }
        else
        {
            t.position = DemoScene.StartCameraPosition;
            t.LookAt(DemoScene.StartCameraTarget);
        }
        var e = Quat.ToEuler(t.rotation);
        yaw = e.Y;
        pitch = e.X > 180f ? e.X - 360f : e.X;
    }

    /// <summary>B: the towers stand again where they were built, and fall again.</summary>
    public void ResetTowers()
    {
        for (int i = 0; i < towers.Length; i++)
        {
            var rb = towers[i];
            rb.transform.SetPositionAndRotation(towerStart[i], towerStartRot[i]);
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.WakeUp();
        }
    }

    // Button names for the panel (buttons call operations by name).
    public void PlayClip(string mode) => showcase.Play(mode switch
    {
        "walk" => DemoShowcase.Mode.Walk,
        "run" => DemoShowcase.Mode.Run,
        "shoot" => DemoShowcase.Mode.Shoot,
        _ => DemoShowcase.Mode.Idle,
    });

    public void DropButton() => DropRagdollAhead();
    public void DebugButton() => ToggleDebug();
    public void ViewButton() => ToggleView();
    public void TowersButton() => ResetTowers();
}
