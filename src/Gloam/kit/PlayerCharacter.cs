using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>The player of the first-person kit: health, the key ring and the item flags.</summary>
public sealed class PlayerCharacter : GameBehaviour
{
    readonly List<string> keys = new();

    public float maxHealth = 100f;
    public float health = 100f;
    [RuntimeOnly] public bool hasHammer;
    [RuntimeOnly] public bool hasBattery;
    [RuntimeOnly] public bool hasKey;
    /// <summary>Activated when health reaches 0 (the level's failure screen).</summary>
    public SceneObject? deathObject;

    public IReadOnlyList<string> Keys => keys;

    public bool IsDead => health <= 0;

    /// <summary>Adds a key to the ring; a name already there is not added twice.</summary>
    public void AddKey(string name)
    {
        if (!keys.Contains(name, StringComparer.Ordinal)) keys.Add(name);
    }

    /// <summary>True exactly when the ring holds a key of this name (exact comparison).</summary>
    public bool HasKey(string name) => keys.Contains(name, StringComparer.Ordinal);

    /// <summary>Hurts the player; health does not fall below 0. At 0 the death object is shown.</summary>
    public void ApplyDamage(float amount)
    {
        if (!float.IsFinite(amount) || amount <= 0 || IsDead) return;
        health = MathF.Max(0, health - amount);
        Damaged?.Invoke(amount);
        if (IsDead)
        {
            deathObject?.SetActive(true);
            Died?.Invoke();
        }
    }

    public void Heal(float amount)
    {
        if (!float.IsFinite(amount) || amount <= 0 || IsDead) return;
        health = MathF.Min(maxHealth, health + amount);
    }

    /// <summary>Raised with the damage taken, for the screen flash and sounds.</summary>
    public event Action<float>? Damaged;

    /// <summary>Raised once, when health reaches 0.</summary>
    public event Action? Died;
}
