using System.Numerics;
using Gloam.Engine;
using Gloam.Kit;

namespace Gloam.Interaction;

/// <summary>
/// A door leaf that turns about its hinge (the leaf's pivot) toward its open or closed angle, easing a fixed share
/// of the way every frame. A locked door opens only for a player carrying its key; refused, it shows its locked
/// message for 2 seconds. An enemy walking into its trigger volume swings an unlocked door open, once.
/// </summary>
public abstract class HingedDoor : GameBehaviour
{
    const float DegreesToRadians = 0.017453292f;
    const float LockedMessageSeconds = 2f;

    public bool open;
    bool hasPlayed;
    public float doorOpenAngle = 90f;
    public float doorCloseAngle = 0f;
    public float smooth = 2f;
    public SoundEmitter myFx = null!;
    public SoundClip? doorSound;
    public SoundClip? lockedDoorSound;
    public bool isLocked;
    public bool lockedDown;
    public string doorName = "";
    public SceneObject lockedText = null!;
    PlayerCharacter playerKitComponent = null!;

    protected internal override void OnFirstFrame()
    {
        playerKitComponent = PlayerKit.FindPlayer(Level)!;
    }

    /// <summary>The player's use: opens or closes the door, or refuses when it is locked and the key is missing.</summary>
    public void ChangeDoorState()
    {
        if (!isLocked || playerKitComponent.HasKey(doorName))
        {
            open = !open;
            myFx.PlayOneShot(doorSound);
            lockedText.SetActive(false);
            AfterUse();
        }
        else
        {
            myFx.PlayOneShot(lockedDoorSound);
            StartRoutine(TextActive());
        }
        if (lockedDown)
        {
            open = false;
            isLocked = true;
        }
    }

    /// <summary>What a kind of door does after each successful use.</summary>
    protected virtual void AfterUse() { }

    protected internal override void OnFrame()
    {
        float angle = open ? doorOpenAngle : doorCloseAngle;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * DegreesToRadians);
        float share = Math.Clamp(smooth * Clock.DeltaTime, 0f, 1f);
        Object.LocalRotation = Quaternion.Slerp(Object.LocalRotation, target, share);
    }

    protected internal override void OnTriggerEnter(CollisionVolume other)
    {
        if (other.Object.Tag != GameTags.Flesh || hasPlayed || isLocked) return;
        open = true;
        myFx.PlayOneShot(doorSound);
        hasPlayed = true;
    }

    IEnumerator<Wait> TextActive()
    {
        lockedText.SetActive(true);
        yield return Wait.ForSeconds(LockedMessageSeconds);
        lockedText.SetActive(false);
    }
}
