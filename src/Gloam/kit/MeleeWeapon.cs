using System.Numerics;
using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>
/// A weapon swung by hand (an axe, a knife, bare hands): "Fire" starts a swing, which strikes a short way ahead
/// a moment later and hurts an enemy ("Flesh") that it meets. The next swing waits the swing delay.
/// </summary>
public sealed class MeleeWeapon : Weapon
{
    const float StrikeShare = 0.35f;

    public float damage = 35f;
    public float reach = 1.8f;
    public SoundClip? swingSound;
    public SoundClip? hitSound;

    double swingStarted = double.NegativeInfinity;
    bool strikePending;

    public MeleeWeapon() => meleeSwingDelay = 0.6f;

    /// <summary>Strikes that met an enemy so far.</summary>
    public int Hits { get; private set; }

    float SwingTime => MathF.Max(0.05f, meleeSwingDelay);

    protected override void InHandFrame()
    {
        double now = Clock.Time;
        if (strikePending && now - swingStarted >= SwingTime * StrikeShare)
        {
            strikePending = false;
            Strike();
        }
        if (Input.GetButtonDown(Buttons.Fire) && now - swingStarted >= SwingTime)
        {
            swingStarted = now;
            strikePending = true;
            PlayClipAtPoint(swingSound, Aim.Position, 1f);
        }
    }

    void Strike()
    {
        if (!Physics.Raycast(Aim.Position, Aim.Forward, reach, out var hit) || hit.Tag != GameTags.Flesh) return;
        var enemy = EnemyBehind(hit);
        if (enemy == null) return;
        Hits++;
        PlayerKit.PlayPositionalSound(Level, hitSound, hit.Point);
        enemy.ApplyDamage(damage);
    }

    protected override Quaternion ActionTurn()
    {
        double t = (Clock.Time - swingStarted) / SwingTime;
        if (t < 0 || t >= 1) return Quaternion.Identity;
        // Up and back, then a fast chop down and across.
        float a = t < StrikeShare ? (float)(t / StrikeShare) : (float)(1 - (t - StrikeShare) / (1 - StrikeShare));
        return Quaternion.CreateFromYawPitchRoll(-a * 0.5f, a * 1.1f, a * 0.3f);
    }

    protected internal override void OnLowered()
    {
        base.OnLowered();
        strikePending = false;
        swingStarted = double.NegativeInfinity;
    }
}
