using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>
/// A longer look ray that collects things of one tag: the hand icon shows while one is in view, and while "Use"
/// is held the looked-at thing is taken (its sound plays at the viewpoint) and <c>onDie</c> runs once for it.
/// </summary>
public abstract class LookAndHoldCollector : GameBehaviour
{
    const float CollectReach = 5f;

    /// <summary>The tag of the things this collector takes.</summary>
    protected abstract string CollectedTag { get; }

    /// <summary>The sound played when one is taken.</summary>
    protected abstract SoundClip? CollectSound { get; }

    protected abstract ActionEvent Collected { get; }

    protected abstract SceneObject HandIcon { get; }

    protected internal override void OnFrame()
    {
        if (Physics.Raycast(Object.Position, Object.Forward, CollectReach, out var hit) && hit.Tag == CollectedTag)
        {
            HandIcon.SetActive(true);
            if (!Input.GetButton(Buttons.Use)) return;
            PlayClipAtPoint(CollectSound, Object.Position, 1f);
            hit.Object.Destroy();
            HandIcon.SetActive(false);
            Collected.Invoke();
        }
        else HandIcon.SetActive(false);
    }
}
