// Pose — what a clip writes: bone rotations and offsets relative to the rig's bind pose, and named curves.
using System.Numerics;

namespace Quorvale.Platform;

/// <summary>
/// Handed to clip functions. Rotations and positions are offsets from the bone's bind pose
/// (bind rotation × offset, bind position + offset). The bone <see cref="Self"/> is the object
/// that carries the player; it is moved additively, so game code may place that object too.
/// </summary>
public sealed class Pose
{
    public const string Self = "";

    internal PoseBlender blender = null!;
    internal float weight;

    /// <summary>The weight this clip contributes with (0..1), for clips that want to scale effects.</summary>
    public float Weight => weight;

    public void Rotation(string bone, Quaternion offset)
    {
        if (weight > 0f) blender.WriteRotation(bone, offset, weight);
    }

    /// <summary>Rotation offset from Euler angles in degrees.</summary>
    public void Euler(string bone, float x, float y, float z)
    {
        if (weight > 0f) blender.WriteRotation(bone, Quat.Euler(x, y, z), weight);
    }

    public void Position(string bone, Vector3 offset)
    {
        if (weight > 0f) blender.WritePosition(bone, offset, weight);
    }

    /// <summary>A named curve (for example a camera kick rate); readers get the blended value, 0 where no clip writes it.</summary>
    public void Float(string channel, float value)
    {
        if (weight > 0f) blender.WriteFloat(channel, value, weight);
    }
}
