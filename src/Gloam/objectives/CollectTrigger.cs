using Gloam.Engine;

namespace Gloam.Objectives;

/// <summary>
/// An objective item the player uses by standing in its trigger volume and holding "Use": the volume is
/// switched off so it acts once, the item's sound plays where it stands, <c>onDie</c> runs, and the whole
/// object is removed after the kind's wait.
/// </summary>
public abstract class CollectTrigger : GameBehaviour
{
    public ActionEvent onDie = new();

    CollisionVolume m_Collider = null!;

    /// <summary>The sound this kind of item plays when used.</summary>
    protected abstract SoundClip? UseSound { get; }

    /// <summary>Seconds of scaled time between the use and the removal.</summary>
    protected abstract float RemovalWait { get; }

    /// <summary>What a kind does on use beyond the shared steps, before the removal starts.</summary>
    protected virtual void OnUsed() { }

    protected internal override void OnFirstFrame()
    {
        m_Collider = Object.GetComponent<CollisionVolume>()!;
    }

    protected internal override void OnTriggerStay(CollisionVolume other)
    {
        if (!Input.GetButton(Buttons.Use)) return;
        if (!GameTags.IsPlayer(other)) return;
        m_Collider.Enabled = false;
        OnUsed();
        StartRoutine(waitForAnim());
        PlayClipAtPoint(UseSound, Object.Position, 1f);
        onDie.Invoke();
    }

    IEnumerator<Wait> waitForAnim()
    {
        yield return Wait.ForSeconds(RemovalWait);
        Object.Destroy();
    }
}
