// WeaponModels — the held weapons built of primitives: each of the sixteen has its own build, each Mk II its own
// furniture and sight. Sizes are a real gun's, in metres; the sight line sits at the slot's sight height.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Package;

namespace Quorvale.Game.Art;

public static class WeaponModels
{
    // Shared materials, so the renderer can batch the same part across guns. No surface patterns: they are laid
    // in world space and would crawl over a gun that moves with the eye. A little glow keeps the weapon readable
    // with the sun behind the player.
    static Material Lit(float r, float g, float b, float glow = 0.28f) => new(new Color(r, g, b)) { emission = glow };

    static readonly Material Steel = Lit(0.2f, 0.21f, 0.23f);
    static readonly Material Gunmetal = Lit(0.34f, 0.35f, 0.37f);
    static readonly Material Worn = Lit(0.5f, 0.5f, 0.5f);
    static readonly Material Polymer = Lit(0.12f, 0.125f, 0.13f, 0.32f);
    static readonly Material Rubber = Lit(0.08f, 0.08f, 0.085f, 0.3f);
    static readonly Material Walnut = Lit(0.42f, 0.22f, 0.1f);
    static readonly Material Birch = Lit(0.58f, 0.36f, 0.17f);
    static readonly Material Tan = Lit(0.64f, 0.54f, 0.38f);
    static readonly Material Olive = Lit(0.32f, 0.36f, 0.23f);
    static readonly Material Ranger = Lit(0.24f, 0.3f, 0.22f);
    static readonly Material Plum = Lit(0.3f, 0.17f, 0.12f);
    static readonly Material Lens = new(new Color(0.25f, 0.5f, 0.7f)) { emission = 0.65f };
    static readonly Material EyeLens = new(new Color(0.06f, 0.1f, 0.16f)) { emission = 0.25f };
    static readonly Material Dot = new(new Color(1f, 0.15f, 0.1f)) { unlit = true, emission = 1f };
    static readonly Material Bead = new(new Color(0.95f, 0.85f, 0.45f)) { emission = 0.6f };

    /// <summary>Where the sights meet: the height of the sight line above the grip origin, as the aiming pose uses it.</summary>
    const float IronLine = 0.085f, ScopeLine = 0.11f, HeavyLine = 0.13f;

    /// <summary>A built model: its root and the muzzle point where flashes and tracers start.</summary>
    public readonly record struct Built(GameObject root, Transform muzzle);

    /// <summary>
    /// Builds the model of <paramref name="info"/> under <paramref name="parent"/> on <paramref name="layer"/>, muzzle along +Z,
    /// the grip at the origin.
    /// </summary>
    public static Built Build(WeaponInfo info, Transform parent, int layer)
    {
        var root = new GameObject(info.displayName + " Model") { layer = layer };
        root.transform.SetParent(parent, false);
        var k = new Kit(root.transform, layer);
        bool mk2 = info.code >= 6;
        int family = Math.Clamp(info.code - 2, 0, 7) % 4;
        Transform muzzle = (info.kind, family) switch
        {
            (WeaponKind.SubMachineGun, 0) => Vesper(k, mk2),
            (WeaponKind.SubMachineGun, 1) => Kestrel(k, mk2),
            (WeaponKind.SubMachineGun, 2) => mk2 ? BoxShotgun(k) : PumpShotgun(k),
            (WeaponKind.SubMachineGun, _) => Ravager(k, mk2),
            (_, 0) => Ridgeline(k, mk2),
            (_, 1) => Longshot(k, mk2),
            (_, 2) => Sentinel(k, mk2),
            _ => Anvil(k, mk2),
        };
        return new Built(root, muzzle);
    }

    /// <summary>Puts primitive parts under one model root.</summary>
    readonly struct Kit(Transform parent, int layer)
    {
        GameObject Part(Mesh mesh, Material m, Vector3 pos, Vector3 scale, Quaternion rot)
        {
            var go = new GameObject("Part") { layer = layer };
            go.transform.SetParent(parent, false);
            go.transform.localPosition = pos;
            go.transform.localRotation = rot;
            go.transform.localScale = scale;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = m;
            return go;
        }

        /// <summary>A box centred at (x, y, z); pitch leans its top towards the muzzle.</summary>
        public void Box(float x, float y, float z, float sx, float sy, float sz, Material m, float pitch = 0f, float roll = 0f) =>
            Part(Mesh.Cube, m, new Vector3(x, y, z), new Vector3(sx, sy, sz), Quat.Euler(pitch, 0f, roll));

        /// <summary>A cylinder along Z from z0 to z1.</summary>
        public void Tube(float x, float y, float z0, float z1, float d, Material m) =>
            Part(Mesh.Cylinder, m, new Vector3(x, y, (z0 + z1) * 0.5f), new Vector3(d, (z1 - z0) * 0.5f, d), Quat.Euler(90f, 0f, 0f));

        /// <summary>A cylinder standing up from its centre, leaned by pitch (top forward) and roll.</summary>
        public void Rod(float x, float y, float z, float length, float d, Material m, float pitch = 0f, float roll = 0f) =>
            Part(Mesh.Cylinder, m, new Vector3(x, y, z), new Vector3(d, length * 0.5f, d), Quat.Euler(pitch, 0f, roll));

        /// <summary>A cylinder across the gun (along X), for turrets, knobs and bolt handles.</summary>
        public void Knob(float x, float y, float z, float length, float d, Material m) =>
            Part(Mesh.Cylinder, m, new Vector3(x, y, z), new Vector3(d, length * 0.5f, d), Quat.Euler(0f, 0f, 90f));

        public void Ball(float x, float y, float z, float d, Material m) =>
            Part(Mesh.Sphere, m, new Vector3(x, y, z), new Vector3(d), Quaternion.Identity);

        public Transform Muzzle(float y, float z)
        {
            var go = new GameObject("Muzzle");
            go.transform.SetParent(parent, false);
            go.transform.localPosition = new Vector3(0f, y, z);
            return go.transform;
        }
    }

    // ---------- shared assemblies ----------

    // Trigger guard and trigger under the receiver, the guard's front at zFront.
    static void TriggerGroup(Kit k, float y, float zFront, Material guard)
    {
        k.Box(0, y - 0.03f, zFront - 0.03f, 0.008f, 0.006f, 0.065f, guard);
        k.Box(0, y - 0.015f, zFront, 0.008f, 0.032f, 0.006f, guard);
        k.Box(0, y - 0.012f, zFront - 0.035f, 0.005f, 0.022f, 0.006f, Gunmetal, 12f);
    }

    // Iron sights: a rear aperture of two ears and a hooded front post whose tip is on the sight line.
    static void IronSights(Kit k, float line, float zRear, float baseRear, float zFront, float baseFront, Material m)
    {
        float hr = line + 0.006f - baseRear;
        k.Box(0, baseRear + hr * 0.3f, zRear, 0.026f, hr * 0.6f, 0.018f, m);
        k.Box(0.009f, line, zRear, 0.006f, 0.014f, 0.012f, m);
        k.Box(-0.009f, line, zRear, 0.006f, 0.014f, 0.012f, m);
        float hf = line - baseFront;
        k.Box(0, baseFront + hf * 0.5f, zFront, 0.003f, hf, 0.004f, m);
        k.Box(0.009f, baseFront + hf * 0.55f + 0.002f, zFront, 0.004f, hf * 1.1f, 0.01f, m);
        k.Box(-0.009f, baseFront + hf * 0.55f + 0.002f, zFront, 0.004f, hf * 1.1f, 0.01f, m);
    }

    // An open reflex sight on a rail: a window frame with the red dot on the sight line (aiming looks through it).
    static void ReflexSight(Kit k, float line, float baseY, float z, Material body)
    {
        k.Box(0, baseY + 0.006f, z, 0.03f, 0.012f, 0.05f, body);
        float top = line + 0.016f;
        float h = top - baseY - 0.012f;
        k.Box(0.014f, baseY + 0.012f + h * 0.5f, z + 0.012f, 0.004f, h, 0.016f, body);
        k.Box(-0.014f, baseY + 0.012f + h * 0.5f, z + 0.012f, 0.004f, h, 0.016f, body);
        k.Box(0, top, z + 0.012f, 0.032f, 0.005f, 0.018f, body);
        k.Box(0.0f, line - 0.0115f, z + 0.019f, 0.024f, 0.004f, 0.003f, Lens);
        k.Ball(0, line, z + 0.02f, 0.0035f, Dot);
    }

    // A rifle scope on its axis from zEye to zObj: bells, turrets, rings on bases, lenses and a flipped-up cap.
    static void Scope(Kit k, float axis, float zEye, float zObj, float tube, float bell, float mountBase, Material body)
    {
        float eyeEnd = zEye + 0.07f, objStart = zObj - 0.09f;
        k.Tube(0, axis, zEye, eyeEnd, tube * 1.35f, body);
        k.Tube(0, axis, eyeEnd, objStart, tube, body);
        k.Tube(0, axis, objStart, zObj, bell, body);
        k.Tube(0, axis, zObj, zObj + 0.004f, bell * 0.86f, Lens);
        k.Tube(0, axis, zEye - 0.004f, zEye, tube * 1.2f, EyeLens);
        // The objective's cap swung open to the side.
        k.Knob(bell * 0.5f + 0.004f, axis, zObj + bell * 0.42f, 0.006f, bell * 0.9f, Rubber);
        float mid = (eyeEnd + objStart) * 0.5f;
        k.Rod(0, axis + tube * 0.5f + 0.01f, mid, 0.024f, tube * 0.9f, Gunmetal);
        k.Knob(tube * 0.5f + 0.01f, axis, mid, 0.024f, tube * 0.9f, Gunmetal);
        float r0 = eyeEnd + 0.03f, r1 = objStart - 0.03f;
        k.Tube(0, axis, r0 - 0.01f, r0 + 0.01f, tube * 1.3f, Steel);
        k.Tube(0, axis, r1 - 0.01f, r1 + 0.01f, tube * 1.3f, Steel);
        float h = axis - mountBase;
        k.Box(0, mountBase + h * 0.5f - 0.004f, r0, 0.018f, h, 0.02f, Steel);
        k.Box(0, mountBase + h * 0.5f - 0.004f, r1, 0.018f, h, 0.02f, Steel);
    }

    // A folded or standing bipod: its clamp on the barrel and two legs splayed outwards.
    static void Bipod(Kit k, float y, float z, float legLength, bool standing)
    {
        k.Box(0, y, z, 0.03f, 0.02f, 0.03f, Steel);
        if (standing)
        {
            k.Rod(0.022f, y - legLength * 0.48f, z + 0.01f, legLength, 0.009f, Steel, 8f, 14f);
            k.Rod(-0.022f, y - legLength * 0.48f, z + 0.01f, legLength, 0.009f, Steel, 8f, -14f);
        }
        else
        {
            k.Tube(0.014f, y - 0.012f, z - 0.01f, z + legLength, 0.009f, Steel);
            k.Tube(-0.014f, y - 0.012f, z - 0.01f, z + legLength, 0.009f, Steel);
        }
    }

    // ---------- the sub-machine gun slots ----------

    // A 9 mm roller-locked SMG: tubular receiver, slim forend, curved magazine; the Mk II is suppressed with a red dot.
    static Transform Vesper(Kit k, bool mk2)
    {
        var furniture = mk2 ? Tan : Polymer;
        const float bore = 0.03f;
        k.Tube(0, 0.035f, -0.09f, 0.2f, 0.044f, Steel);
        k.Box(0, -0.002f, 0.04f, 0.036f, 0.036f, 0.17f, furniture);
        k.Box(0, 0.02f, 0.27f, 0.048f, 0.048f, 0.14f, furniture);
        k.Tube(0, 0.058f, 0.12f, 0.36f, 0.015f, Steel);
        k.Box(-0.016f, 0.062f, 0.3f, 0.014f, 0.008f, 0.012f, Gunmetal);
        k.Box(0.023f, 0.035f, 0.02f, 0.003f, 0.018f, 0.05f, Gunmetal);
        // Magwell and the curved 9 mm magazine.
        k.Box(0, -0.015f, 0.1f, 0.03f, 0.04f, 0.042f, Steel);
        k.Box(0, -0.08f, 0.108f, 0.022f, 0.1f, 0.034f, Steel, -8f);
        k.Box(0, -0.15f, 0.124f, 0.024f, 0.05f, 0.036f, Steel, -18f);
        k.Box(0, -0.055f, -0.025f, 0.032f, 0.095f, 0.04f, furniture, 16f);
        TriggerGroup(k, 0.0f, 0.055f, furniture);
        k.Box(0.02f, 0.015f, 0.0f, 0.006f, 0.01f, 0.01f, Gunmetal);
        Transform muzzle;
        if (mk2)
        {
            k.Tube(0, bore + 0.005f, 0.34f, 0.38f, 0.02f, Steel);
            k.Tube(0, bore + 0.005f, 0.37f, 0.56f, 0.04f, Polymer);
            k.Tube(0, bore + 0.005f, 0.555f, 0.565f, 0.034f, Gunmetal);
            muzzle = k.Muzzle(bore + 0.005f, 0.57f);
            // Rail and reflex sight; fixed polymer stock.
            k.Box(0, 0.061f, 0.04f, 0.022f, 0.008f, 0.16f, Steel);
            ReflexSight(k, IronLine, 0.065f, 0.03f, Polymer);
            k.Box(0, 0.02f, -0.17f, 0.038f, 0.06f, 0.16f, furniture, -4f);
            k.Box(0, -0.01f, -0.25f, 0.04f, 0.11f, 0.03f, furniture);
            k.Box(0, -0.01f, -0.268f, 0.042f, 0.11f, 0.008f, Rubber);
        }
        else
        {
            k.Tube(0, bore + 0.005f, 0.34f, 0.42f, 0.018f, Steel);
            k.Tube(0, bore + 0.005f, 0.405f, 0.435f, 0.026f, Gunmetal);
            muzzle = k.Muzzle(bore + 0.005f, 0.44f);
            IronSights(k, IronLine, -0.07f, 0.05f, 0.36f, 0.06f, Steel);
            // Retractable stock: two rods and the butt plate.
            k.Tube(0.016f, 0.025f, -0.3f, -0.08f, 0.01f, Gunmetal);
            k.Tube(-0.016f, 0.025f, -0.3f, -0.08f, 0.01f, Gunmetal);
            k.Box(0, -0.01f, -0.3f, 0.045f, 0.11f, 0.018f, Steel);
            k.Box(0, -0.01f, -0.312f, 0.042f, 0.1f, 0.008f, Rubber);
        }
        return muzzle;
    }

    // A flat-top gas carbine: upper and lower receiver, rail handguard, buffer tube and a collapsible stock.
    static Transform Kestrel(Kit k, bool mk2)
    {
        var furniture = mk2 ? Olive : Polymer;
        var receiver = mk2 ? Olive : Steel;
        const float bore = 0.02f;
        k.Box(0, 0.03f, 0.07f, 0.04f, 0.045f, 0.2f, receiver);
        k.Box(0, -0.01f, 0.05f, 0.036f, 0.04f, 0.17f, receiver);
        k.Box(0, 0.057f, 0.07f, 0.022f, 0.01f, 0.2f, Steel);
        k.Box(0.021f, 0.03f, 0.1f, 0.003f, 0.02f, 0.06f, Gunmetal);
        k.Knob(0.026f, 0.04f, 0.01f, 0.014f, 0.012f, Gunmetal);
        k.Box(0, 0.05f, -0.04f, 0.03f, 0.01f, 0.02f, Gunmetal);
        // Handguard with its top rail, then the barrel, gas block and muzzle device.
        float hgEnd = mk2 ? 0.42f : 0.36f;
        k.Box(0, bore, (0.17f + hgEnd) * 0.5f, 0.05f, 0.054f, hgEnd - 0.17f, furniture);
        k.Box(0, 0.052f, (0.17f + hgEnd) * 0.5f, 0.022f, 0.01f, hgEnd - 0.17f, Steel);
        k.Tube(0, bore, hgEnd, 0.53f, 0.016f, Steel);
        k.Box(0, bore + 0.012f, hgEnd + 0.025f, 0.022f, 0.03f, 0.022f, Steel);
        if (mk2)
        {
            k.Tube(0, bore, 0.52f, 0.58f, 0.03f, Steel);
            k.Tube(0, bore, 0.575f, 0.585f, 0.024f, Gunmetal);
            k.Rod(0, -0.04f, 0.32f, 0.08f, 0.03f, Polymer, 6f);
            ReflexSight(k, IronLine, 0.062f, 0.06f, Polymer);
        }
        else
        {
            k.Tube(0, bore, 0.52f, 0.57f, 0.024f, Gunmetal);
            IronSights(k, IronLine, -0.02f, 0.062f, hgEnd + 0.025f, 0.04f, Steel);
        }
        // Slightly curved magazine in its well, pistol grip, trigger.
        k.Box(0, -0.04f, 0.11f, 0.03f, 0.04f, 0.07f, receiver);
        k.Box(0, -0.1f, 0.115f, 0.024f, 0.1f, 0.062f, furniture, -5f);
        k.Box(0, -0.16f, 0.128f, 0.026f, 0.03f, 0.066f, furniture, -12f);
        k.Box(0, -0.07f, -0.015f, 0.032f, 0.1f, 0.042f, furniture, 18f);
        TriggerGroup(k, -0.025f, 0.068f, receiver);
        // Buffer tube and collapsible stock.
        k.Tube(0, 0.025f, -0.26f, -0.03f, 0.03f, Steel);
        k.Box(0, 0.01f, -0.22f, 0.042f, 0.075f, 0.15f, furniture, -3f);
        k.Box(0, -0.005f, -0.3f, 0.044f, 0.12f, 0.02f, Rubber);
        return k.Muzzle(bore, mk2 ? 0.59f : 0.575f);
    }

    // A pump-action twelve-gauge: walnut stock and forend, barrel over the magazine tube, vent rib with a bead.
    static Transform PumpShotgun(Kit k)
    {
        const float bore = 0.05f;
        k.Box(0, 0.035f, 0.05f, 0.046f, 0.065f, 0.21f, Steel);
        k.Box(0.0235f, 0.045f, 0.07f, 0.002f, 0.025f, 0.07f, Gunmetal);
        k.Tube(0, bore, 0.15f, 0.68f, 0.03f, Steel);
        k.Box(0, bore + 0.018f, 0.41f, 0.008f, 0.006f, 0.52f, Gunmetal);
        k.Ball(0, IronLine - 0.004f, 0.665f, 0.008f, Bead);
        k.Tube(0, 0.015f, 0.15f, 0.6f, 0.026f, Steel);
        k.Tube(0, 0.015f, 0.6f, 0.625f, 0.03f, Gunmetal);
        k.Box(0, 0.033f, 0.58f, 0.014f, 0.05f, 0.016f, Steel);
        // The pump: a ribbed walnut forend on the magazine tube.
        k.Box(0, 0.014f, 0.36f, 0.05f, 0.046f, 0.17f, Walnut);
        k.Box(0.026f, 0.014f, 0.33f, 0.003f, 0.01f, 0.07f, Rubber);
        k.Box(-0.026f, 0.014f, 0.33f, 0.003f, 0.01f, 0.07f, Rubber);
        TriggerGroup(k, 0.005f, 0.06f, Steel);
        // Walnut stock: wrist and butt, dropping at the heel, with a recoil pad.
        k.Box(0, -0.01f, -0.08f, 0.038f, 0.06f, 0.1f, Walnut, 14f);
        k.Box(0, -0.03f, -0.25f, 0.042f, 0.085f, 0.26f, Walnut, -6f);
        k.Box(0, -0.045f, -0.385f, 0.044f, 0.12f, 0.02f, Rubber, -6f);
        k.Box(0, 0.075f, -0.02f, 0.012f, 0.006f, 0.03f, Gunmetal);
        return k.Muzzle(bore, 0.69f);
    }

    // A gas-operated shotgun fed from a box magazine: polymer furniture, rail with a reflex sight, skeleton stock.
    static Transform BoxShotgun(Kit k)
    {
        const float bore = 0.045f;
        k.Box(0, 0.03f, 0.06f, 0.048f, 0.07f, 0.24f, Steel);
        k.Box(0, 0.072f, 0.06f, 0.022f, 0.012f, 0.2f, Steel);
        k.Box(0.025f, 0.045f, 0.08f, 0.003f, 0.022f, 0.07f, Gunmetal);
        k.Box(0, 0.03f, 0.3f, 0.056f, 0.06f, 0.2f, Polymer);
        k.Tube(0, bore, 0.18f, 0.6f, 0.03f, Steel);
        k.Tube(0, 0.02f, 0.39f, 0.5f, 0.02f, Steel);
        k.Tube(0, bore, 0.58f, 0.64f, 0.038f, Gunmetal);
        k.Box(0, bore + 0.023f, 0.58f, 0.004f, 0.016f, 0.006f, Steel);
        ReflexSight(k, IronLine, 0.078f, 0.03f, Polymer);
        // Box magazine with its lips, grip, trigger.
        k.Box(0, -0.06f, 0.12f, 0.05f, 0.12f, 0.08f, Polymer, -6f);
        k.Box(0, -0.12f, 0.126f, 0.054f, 0.016f, 0.086f, Rubber, -6f);
        k.Box(0, -0.05f, -0.04f, 0.034f, 0.1f, 0.044f, Polymer, 18f);
        TriggerGroup(k, -0.005f, 0.04f, Polymer);
        // Skeleton stock: top and bottom struts to the butt.
        k.Box(0, 0.045f, -0.17f, 0.03f, 0.03f, 0.24f, Polymer);
        k.Box(0, -0.04f, -0.2f, 0.026f, 0.022f, 0.2f, Polymer, 6f);
        k.Box(0, 0.0f, -0.29f, 0.042f, 0.14f, 0.03f, Polymer);
        k.Box(0, 0.0f, -0.307f, 0.044f, 0.13f, 0.008f, Rubber);
        return k.Muzzle(bore, 0.65f);
    }

    // A long-stroke rifle: stamped receiver and dust cover, wooden furniture, gas tube, curved steel magazine;
    // the Mk II wears black polymer, a side rail with a reflex sight and a plum magazine.
    static Transform Ravager(Kit k, bool mk2)
    {
        var wood = mk2 ? Polymer : Birch;
        const float bore = 0.03f;
        k.Box(0, 0.02f, 0.04f, 0.044f, 0.06f, 0.25f, Steel);
        k.Box(0, 0.058f, 0.02f, 0.038f, 0.018f, 0.21f, Gunmetal);
        k.Box(0.024f, 0.04f, 0.1f, 0.005f, 0.01f, 0.09f, Steel);
        k.Knob(0.035f, 0.045f, 0.13f, 0.02f, 0.012f, Steel);
        // Handguard over the barrel, gas tube above it, gas block and front sight block.
        k.Box(0, 0.015f, 0.26f, 0.05f, 0.045f, 0.17f, wood);
        k.Tube(0, 0.066f, 0.18f, 0.35f, 0.028f, wood);
        k.Tube(0, 0.066f, 0.35f, 0.42f, 0.018f, Steel);
        k.Box(0, 0.048f, 0.43f, 0.022f, 0.05f, 0.024f, Steel);
        k.Tube(0, bore, 0.34f, 0.64f, 0.017f, Steel);
        k.Box(0, 0.05f, 0.6f, 0.02f, 0.04f, 0.02f, Steel);
        k.Tube(0, bore, 0.62f, 0.67f, 0.026f, Gunmetal);
        // The rear sight leaf sits forward on the receiver; the Mk II carries a reflex sight instead.
        if (!mk2) IronSights(k, IronLine, 0.16f, 0.068f, 0.6f, 0.07f, Steel);
        // The curved magazine in three steps.
        var mag = mk2 ? Plum : Steel;
        k.Box(0, -0.045f, 0.12f, 0.026f, 0.07f, 0.06f, mag, -8f);
        k.Box(0, -0.105f, 0.137f, 0.026f, 0.06f, 0.058f, mag, -20f);
        k.Box(0, -0.155f, 0.165f, 0.026f, 0.05f, 0.056f, mag, -33f);
        k.Box(0, -0.055f, -0.02f, 0.03f, 0.09f, 0.038f, mk2 ? Polymer : Walnut, 18f);
        TriggerGroup(k, -0.01f, 0.065f, Steel);
        if (mk2)
        {
            ReflexSight(k, IronLine, 0.067f, 0.03f, Polymer);
            k.Box(0, 0.04f, -0.12f, 0.03f, 0.022f, 0.1f, Steel);
            k.Box(0, -0.0f, -0.24f, 0.034f, 0.09f, 0.2f, Polymer, -6f);
            k.Box(0, -0.02f, -0.345f, 0.038f, 0.13f, 0.02f, Rubber, -6f);
        }
        else
        {
            k.Box(0, -0.005f, -0.2f, 0.038f, 0.075f, 0.26f, Birch, -7f);
            k.Box(0, -0.025f, -0.335f, 0.04f, 0.12f, 0.015f, Steel, -7f);
        }
        return k.Muzzle(bore, 0.68f);
    }

    // ---------- the sniper rifle slots ----------

    // A semi-automatic marksman rifle: skeleton thumbhole stock, long slim barrel, ten-round box, side-mounted scope.
    static Transform Ridgeline(Kit k, bool mk2)
    {
        var wood = mk2 ? Polymer : Walnut;
        const float bore = 0.035f;
        k.Box(0, 0.03f, 0.04f, 0.044f, 0.06f, 0.26f, Steel);
        k.Box(0, 0.066f, 0.03f, 0.036f, 0.014f, 0.22f, Gunmetal);
        k.Box(0, 0.02f, 0.27f, 0.05f, 0.05f, 0.2f, wood);
        k.Tube(0, bore, 0.3f, 0.82f, 0.018f, Steel);
        k.Tube(0, 0.062f, 0.17f, 0.38f, 0.02f, Steel);
        k.Tube(0, bore, 0.8f, 0.87f, 0.026f, Gunmetal);
        k.Box(0, 0.05f, 0.77f, 0.016f, 0.03f, 0.02f, Steel);
        Scope(k, ScopeLine, -0.12f, 0.2f, 0.028f, 0.044f, 0.066f, Polymer);
        k.Box(0, -0.04f, 0.1f, 0.03f, 0.1f, 0.07f, Steel, -4f);
        k.Box(0, -0.045f, -0.04f, 0.03f, 0.09f, 0.038f, wood, 20f);
        TriggerGroup(k, 0f, 0.04f, Steel);
        // Thumbhole stock: comb, lower strut, cheek rest and butt.
        k.Box(0, 0.02f, -0.24f, 0.036f, 0.03f, 0.3f, wood, -4f);
        k.Box(0, -0.08f, -0.225f, 0.034f, 0.026f, 0.33f, wood);
        k.Box(0.006f, 0.046f, -0.24f, 0.03f, 0.026f, 0.16f, mk2 ? Rubber : Birch);
        k.Box(0, -0.025f, -0.39f, 0.04f, 0.13f, 0.035f, wood, -4f);
        k.Box(0, -0.025f, -0.41f, 0.042f, 0.13f, 0.008f, Rubber, -4f);
        return k.Muzzle(bore, 0.88f);
    }

    // A bolt-action long-range rifle in a green chassis: thick stock with cheek rest and thumbhole, bolt handle,
    // muzzle brake; the Mk II is tan and suppressed.
    static Transform Longshot(Kit k, bool mk2)
    {
        var chassis = mk2 ? Tan : Ranger;
        const float bore = 0.035f;
        k.Tube(0, bore + 0.01f, -0.08f, 0.2f, 0.044f, Steel);
        k.Box(0, 0.07f, 0.06f, 0.022f, 0.01f, 0.3f, Steel);
        k.Knob(0.045f, 0.04f, -0.03f, 0.05f, 0.01f, Gunmetal);
        k.Ball(0.072f, 0.035f, -0.03f, 0.02f, Polymer);
        k.Box(0, 0.01f, 0.06f, 0.06f, 0.06f, 0.36f, chassis);
        k.Box(0, 0.012f, 0.36f, 0.056f, 0.05f, 0.26f, chassis);
        k.Tube(0, bore, 0.3f, 0.96f, 0.024f, Steel);
        Transform muzzle;
        if (mk2)
        {
            k.Tube(0, bore, 0.9f, 1.1f, 0.046f, Polymer);
            k.Tube(0, bore, 1.095f, 1.105f, 0.04f, Gunmetal);
            muzzle = k.Muzzle(bore, 1.11f);
        }
        else
        {
            k.Box(0, bore, 0.985f, 0.046f, 0.034f, 0.06f, Gunmetal);
            muzzle = k.Muzzle(bore, 1.02f);
        }
        Scope(k, ScopeLine, -0.13f, 0.25f, 0.032f, 0.056f, 0.075f, Steel);
        k.Box(0, -0.05f, 0.1f, 0.034f, 0.06f, 0.06f, Steel);
        k.Box(0, -0.055f, -0.055f, 0.034f, 0.1f, 0.044f, chassis, 18f);
        TriggerGroup(k, -0.015f, 0.03f, Steel);
        // Thumbhole stock with an adjustable cheek rest.
        k.Box(0, 0.03f, -0.26f, 0.054f, 0.05f, 0.3f, chassis);
        k.Box(0, -0.085f, -0.245f, 0.05f, 0.034f, 0.33f, chassis);
        k.Box(0, 0.062f, -0.27f, 0.042f, 0.016f, 0.16f, Polymer);
        k.Box(0, -0.01f, -0.42f, 0.056f, 0.17f, 0.04f, chassis);
        k.Box(0, -0.01f, -0.445f, 0.058f, 0.17f, 0.012f, Rubber);
        return muzzle;
    }

    // A compact precision rifle in a tan (Mk II olive, on a bipod) chassis: heavy barrel, free-float tube handguard,
    // folding skeleton stock with cheek riser, big-bell scope.
    static Transform Sentinel(Kit k, bool mk2)
    {
        var chassis = mk2 ? Olive : Tan;
        const float bore = 0.04f;
        k.Box(0, 0.04f, 0.04f, 0.046f, 0.055f, 0.26f, chassis);
        k.Box(0, 0.074f, 0.06f, 0.022f, 0.01f, 0.34f, Steel);
        k.Knob(0.04f, 0.05f, -0.05f, 0.04f, 0.01f, Gunmetal);
        k.Ball(0.062f, 0.05f, -0.05f, 0.018f, Polymer);
        k.Tube(0, bore, 0.17f, 0.46f, 0.05f, chassis);
        k.Tube(0, bore, 0.46f, 0.76f, 0.022f, Steel);
        k.Tube(0, bore, 0.75f, 0.8f, 0.03f, Gunmetal);
        Scope(k, ScopeLine, -0.12f, 0.22f, 0.03f, 0.06f, 0.079f, Polymer);
        if (mk2) Bipod(k, 0.01f, 0.42f, 0.2f, true);
        k.Box(0, -0.025f, 0.1f, 0.034f, 0.085f, 0.07f, Polymer, -3f);
        k.Box(0, -0.04f, -0.04f, 0.034f, 0.1f, 0.044f, Polymer, 20f);
        TriggerGroup(k, 0.01f, 0.03f, chassis);
        // Folding skeleton stock: hinge, top strut with cheek riser, lower strut, butt.
        if (!mk2) k.Box(0, 0.035f, -0.11f, 0.04f, 0.05f, 0.03f, Steel);
        k.Box(0, 0.04f, -0.25f, 0.03f, 0.028f, 0.26f, chassis);
        k.Box(0, 0.066f, -0.25f, 0.036f, 0.024f, 0.14f, Polymer);
        k.Box(0, -0.04f, -0.25f, 0.026f, 0.022f, 0.25f, chassis, -14f);
        k.Box(0, -0.0f, -0.38f, 0.046f, 0.16f, 0.03f, chassis);
        k.Box(0, -0.0f, -0.4f, 0.048f, 0.16f, 0.01f, Rubber);
        return k.Muzzle(bore, 0.81f);
    }

    // A .50 anti-materiel rifle: two-piece receiver, heavy barrel, big ported muzzle brake, standing bipod,
    // carry-handle rail and a long scope; the Mk II is tan.
    static Transform Anvil(Kit k, bool mk2)
    {
        var body = mk2 ? Tan : Polymer;
        const float bore = 0.05f;
        k.Box(0, 0.045f, 0.09f, 0.064f, 0.075f, 0.5f, body);
        k.Box(0, 0.0f, 0.05f, 0.056f, 0.04f, 0.34f, Steel);
        k.Box(0, 0.088f, 0.09f, 0.03f, 0.012f, 0.44f, Steel);
        k.Knob(0.045f, 0.065f, -0.1f, 0.03f, 0.016f, Gunmetal);
        k.Tube(0, bore, 0.34f, 0.96f, 0.034f, Steel);
        // Muzzle brake: body with its side port.
        k.Box(0, bore, 0.98f, 0.07f, 0.05f, 0.1f, Gunmetal);
        k.Box(0, bore, 0.985f, 0.074f, 0.026f, 0.03f, Rubber);
        Scope(k, HeavyLine, -0.14f, 0.3f, 0.034f, 0.062f, 0.094f, Polymer);
        Bipod(k, 0.02f, 0.58f, 0.24f, true);
        // Big box magazine, grip, trigger.
        k.Box(0, -0.065f, 0.14f, 0.05f, 0.1f, 0.11f, Steel, -3f);
        k.Box(0, -0.06f, -0.03f, 0.036f, 0.11f, 0.048f, Polymer, 18f);
        TriggerGroup(k, -0.015f, 0.05f, Steel);
        // Stock with cheek rest and recoil pad.
        k.Box(0, 0.03f, -0.3f, 0.058f, 0.1f, 0.32f, body);
        k.Box(0, 0.086f, -0.32f, 0.046f, 0.016f, 0.15f, Polymer);
        k.Box(0, 0.0f, -0.465f, 0.06f, 0.18f, 0.03f, Rubber);
        return k.Muzzle(bore, 1.04f);
    }

    /// <summary>Empty hands: two forearms at the bottom of the view.</summary>
    public static void Hands(Transform parent, int layer)
    {
        var k = new Kit(parent, layer);
        var skin = Lit(0.75f, 0.57f, 0.45f, 0f);
        var sleeve = Lit(0.3f, 0.34f, 0.22f, 0.1f);
        k.Box(0.1f, -0.12f, 0.12f, 0.06f, 0.06f, 0.22f, sleeve, -8f);
        k.Box(0.1f, -0.11f, 0.25f, 0.05f, 0.05f, 0.06f, skin, -8f);
        k.Box(-0.14f, -0.14f, 0.1f, 0.06f, 0.06f, 0.2f, sleeve, -8f);
    }
}
