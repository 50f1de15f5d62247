using System.Numerics;
using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>
/// An enemy's hit points. Damage lowers them; when they reach zero the enemy dies: it stops counting as an enemy
/// ("Flesh"), its <c>onDie</c> event runs, it falls over, and a few seconds later it is gone.
/// </summary>
public sealed class EnemyDamage : GameBehaviour
{
    const float FallSeconds = 0.7f;

    public float hitPoints = 100f;
    public ActionEvent onDie = new();
    public SoundClip? hurtSound;
    public SoundClip? dieSound;
    /// <summary>Seconds the body lies before it is removed.</summary>
    public float removeAfter = 4f;
    [RuntimeOnly] public bool dead;

    /// <summary>Hurts the enemy; nothing happens to a dead one or for no damage.</summary>
    public void ApplyDamage(float amount)
    {
        if (dead || !(amount > 0)) return;
        hitPoints -= amount;
        if (hitPoints > 0)
        {
            PlayClipAtPoint(hurtSound, Object.Position, 1f);
            return;
        }
        dead = true;
        onDie.Invoke();
        Die();
    }

    void Die()
    {
        // No longer an enemy for tallies and doors, nothing to walk into or shoot.
        Object.Tag = GameTags.Untagged;
        foreach (var v in Object.GetComponentsInChildren<CollisionVolume>()) v.Enabled = false;
        if (Object.GetComponent<EnemyChase>() is { } chase) chase.Enabled = false;
        PlayClipAtPoint(dieSound, Object.Position, 1f);
        StartRoutine(FallAndVanish());
    }

    IEnumerator<Wait> FallAndVanish()
    {
        var upright = Object.LocalRotation;
        var fallen = upright * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var start = Object.LocalPosition;
        float t = 0;
        while (t < FallSeconds)
        {
            yield return Wait.NextFrame;
            t += Clock.DeltaTime;
            float k = MathF.Min(1f, t / FallSeconds);
            k *= k;
            Object.LocalRotation = Quaternion.Slerp(upright, fallen, k);
            Object.LocalPosition = start - new Vector3(0, 0.6f * k, 0);
        }
        yield return Wait.ForSeconds(removeAfter);
        Object.Destroy();
    }
}
