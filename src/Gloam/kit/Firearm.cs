using System.Globalization;
using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>
/// A gun: "Fire" shoots one round from the clip along the view (a ray), with its sound and muzzle flash; an
/// enemy ("Flesh") that it hits is hurt, anything else gets a bullet hole. An empty clip reloads from the spare
/// ammunition by itself; with none left the trigger only clicks.
/// </summary>
public sealed class Firearm : Weapon
{
    public float damage = 34f;
    public float range = 60f;
    public float fireInterval = 0.3f;
    public float reloadTime = 1.3f;
    /// <summary>Rounds in the clip.</summary>
    public int bulletsLeft;
    public SoundClip? fireSound;
    public SoundClip? emptySound;
    public SoundClip? reloadSound;
    public SoundClip? hitSound;
    public LightSource? muzzleFlash;
    public float flashIntensity = 4f;
    public float flashTime = 0.06f;
    /// <summary>Shows "clip / spare" while the gun is in hand.</summary>
    public TextLabel? ammoLabel;

    double lastShot = double.NegativeInfinity;
    double reloadEnds;
    int shownClip = -1, shownSpare = -1;

    public bool IsReloading { get; private set; }
    public int ShotsFired { get; private set; }

    protected internal override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (muzzleFlash != null) muzzleFlash.intensity = 0;
    }

    protected override void InHandFrame()
    {
        double now = Clock.Time;
        if (IsReloading && now >= reloadEnds) FinishReload();
        if (muzzleFlash != null) muzzleFlash.intensity = now - lastShot < flashTime ? flashIntensity : 0f;
        if (Input.GetButtonDown(Buttons.Fire) && !IsReloading && now - lastShot >= fireInterval) Shoot(now);
        ShowAmmo();
    }

    void Shoot(double now)
    {
        if (bulletsLeft <= 0)
        {
            if (ammo > 0) StartReload(now);
            else PlayClipAtPoint(emptySound, Aim.Position, 1f);
            return;
        }
        bulletsLeft--;
        ShotsFired++;
        lastShot = now;
        kick = 1f;
        if (muzzleFlash != null) muzzleFlash.intensity = flashIntensity;
        PlayClipAtPoint(fireSound, Aim.Position, 1f);
        if (Physics.Raycast(Aim.Position, Aim.Forward, range, out var hit))
        {
            var enemy = hit.Tag == GameTags.Flesh ? EnemyBehind(hit) : null;
            if (enemy != null)
            {
                PlayerKit.PlayPositionalSound(Level, hitSound, hit.Point);
                enemy.ApplyDamage(damage);
            }
            else PlayerKit.FindObjectPool(Level)?.PlaceBulletHole(hit.Point, hit.Normal, hit.VolumeObject);
        }
        if (bulletsLeft == 0 && ammo > 0) StartReload(now);
    }

    void StartReload(double now)
    {
        IsReloading = true;
        reloadEnds = now + reloadTime;
        PlayClipAtPoint(reloadSound, Aim.Position, 1f);
    }

    void FinishReload()
    {
        IsReloading = false;
        int loaded = Math.Min(Math.Max(0, bulletsPerClip - bulletsLeft), ammo);
        bulletsLeft += loaded;
        ammo -= loaded;
    }

    void ShowAmmo()
    {
        if (ammoLabel == null) return;
        if (!ammoLabel.Object.ActiveSelf) ammoLabel.Object.SetActive(true);
        if (shownClip == bulletsLeft && shownSpare == ammo) return;
        shownClip = bulletsLeft;
        shownSpare = ammo;
        ammoLabel.text = bulletsLeft.ToString(CultureInfo.InvariantCulture) + " / " + ammo.ToString(CultureInfo.InvariantCulture);
    }

    protected internal override void OnLowered()
    {
        base.OnLowered();
        IsReloading = false; // a reload cut short by a switch starts again on the next shot
        if (muzzleFlash != null) muzzleFlash.intensity = 0;
        ammoLabel?.Object.SetActive(false);
    }
}
