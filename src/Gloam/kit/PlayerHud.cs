/*
 * Polls the player's health every frame, comparing it with the previous frame's value to start the
 * flash and with the last value written to decide whether the label needs new text.
 */
using System.Globalization;
using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>The player's health on screen, and a red flash over the view when the player is hurt.</summary>
public sealed class PlayerHud : GameBehaviour
{
    public PlayerCharacter player = null!;
    public TextLabel? healthLabel;
    public ScreenImage? hurtFlash;
    public float flashOpacity = 0.55f;
    /// <summary>Seconds for the flash to fade.</summary>
    public float flashFade = 1.2f;

    /// <summary>
    /// NaN equals nothing, so the first frame always writes the label.
    /// </summary>
    float shownHealth = float.NaN;
    float lastHealth = float.NaN;

    protected internal override void OnFirstFrame()
    {
        if (hurtFlash != null) hurtFlash.opacity = 0;
        lastHealth = player.health;
    }

    protected internal override void OnFrame()
    {
        float health = player.health;
        if (hurtFlash != null)
        {
            // Each drop restarts the flash at full strength; it then fades linearly in unscaled
            // time, even while paused, but stays lit once the player is dead.
            if (health < lastHealth) hurtFlash.opacity = flashOpacity;
            else if (hurtFlash.opacity > 0 && !player.IsDead)
                hurtFlash.opacity = MathF.Max(0, hurtFlash.opacity - flashOpacity * Clock.UnscaledDeltaTime / MathF.Max(0.01f, flashFade));
        }
        lastHealth = health;
        if (healthLabel == null || health == shownHealth) return;
        shownHealth = health;
        // Rounds up, so 0.4 health shows 1 and a living player never reads 0.
        healthLabel.text = MathF.Ceiling(health).ToString(CultureInfo.InvariantCulture);
    }
}
