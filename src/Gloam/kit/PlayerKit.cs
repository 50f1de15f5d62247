using System.Numerics;
using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>How behaviours reach the kit's parts in a level.</summary>
public static class PlayerKit
{
    /// <summary>Volume of the kit's positional one-shots (pickups, hits).</summary>
    public const float PositionalVolume = 0.75f;
    /// <summary>
    /// Full loudness up to this distance and silence beyond <see cref="PositionalMaxDistance"/>. The sound output
    /// places every one-shot fully in space; its fall-off between these distances is the front end's.
    /// </summary>
    public const float PositionalMinDistance = 1f;
    public const float PositionalMaxDistance = 500f;

    /// <summary>The player: the main camera, its camera control, the player object it names, the player on that.</summary>
    public static PlayerCharacter? FindPlayer(Scene scene)
    {
        var control = FindCameraControl(scene);
        return control?.playerObj?.GetComponent<PlayerCharacter>();
    }

    /// <summary>The weapon manager: the main camera, its camera control, the weapon object it names, the manager on that.</summary>
    public static WeaponManager? FindWeaponManager(Scene scene)
    {
        var control = FindCameraControl(scene);
        return control?.weaponObj?.GetComponent<WeaponManager>();
    }

    static CameraControl? FindCameraControl(Scene scene) => scene.MainCamera?.Object.GetComponent<CameraControl>();

    /// <summary>The capsule the player collides with, on the player's own object.</summary>
    public static CollisionVolume? BodyVolume(PlayerCharacter player)
    {
        foreach (var c in player.Object.Components)
            if (c is CollisionVolume { isTrigger: false, shape: VolumeShape.Capsule } v) return v;
        return null;
    }

    /// <summary>The object under which released decals wait for reuse.</summary>
    public static ObjectPool? FindObjectPool(Scene scene) => scene.FindFirstActive<ObjectPool>();

    /// <summary>Plays a clip once at a place, fully positional; it is heard to the end even when its source is gone.</summary>
    public static void PlayPositionalSound(Scene scene, SoundClip? clip, Vector3 position) =>
        scene.Engine.Sound.PlayClipAtPoint(clip, position, PositionalVolume);
}
