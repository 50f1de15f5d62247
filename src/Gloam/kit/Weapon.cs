using System.Numerics;
using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>
/// A weapon of the kit's weapon manager: its slot state (held, droppable, counted, ammunition) and its view
/// model in front of the camera. Only the weapon in hand acts on "Fire". A dropped weapon lies in the level
/// as a "Usable" thing that the player's use action picks up again.
/// </summary>
public abstract class Weapon : GameBehaviour, IPickup
{
    /// <summary>The weapon's slot in the manager's weapon order list.</summary>
    public int weaponNumber;
    public bool held;
    public bool droppable = true;
    /// <summary>Whether the weapon takes one of the manager's limited slots.</summary>
    public bool addsToTotal = true;
    /// <summary>Spare ammunition (not counting what is loaded).</summary>
    public int ammo;
    public int bulletsPerClip;
    public int maxAmmo;
    /// <summary>Seconds between two swings; 0 for weapons that are not melee weapons.</summary>
    public float meleeSwingDelay;
    /// <summary>The weapon came from a pickup that stays, so dropping it must not make a second one.</summary>
    [RuntimeOnly] public bool dropWillDuplicate;
    /// <summary>The view model, moved by the weapon's sway and kick; the weapon's look when it lies in the level.</summary>
    public SceneObject? model;
    /// <summary>The box the weapon takes up when it lies in the level.</summary>
    public Vector3 dropSize = new(0.5f, 0.12f, 0.3f);
    /// <summary>How the view model is turned when the weapon lies in the level, so that it lies flat.</summary>
    public Quaternion dropTurn = Quaternion.Identity;

    internal WeaponManager? Manager;
    Vector3 restPosition;
    Quaternion restRotation = Quaternion.Identity;
    bool restTaken;
    float sway;

    /// <summary>0..1: how far the view model is kicked back by the last action.</summary>
    protected float kick;

    /// <summary>True while this weapon is the one in the player's hands and the game runs.</summary>
    public bool IsInHand => held && Manager != null && !Manager.IsSwitching && Manager.CurrentWeaponBehaviour == this
                            && Object.Parent == Manager.Object && Clock.DeltaTime > 0 && !Manager.PlayerIsDead;

    /// <summary>Where the weapon aims from: the player's view.</summary>
    protected SceneObject Aim => Manager!.Object;

    protected internal override void OnFirstFrame() => TakeRestPose();

    protected internal override void OnFrame()
    {
        if (!IsInHand) return;
        InHandFrame();
        PoseModel();
    }

    /// <summary>What the weapon does in a frame in which it is in hand.</summary>
    protected abstract void InHandFrame();

    /// <summary>The view model's turn for the weapon's own motion (a swing); identity for none.</summary>
    protected virtual Quaternion ActionTurn() => Quaternion.Identity;

    /// <summary>Called when the weapon leaves the hands (switched away or dropped): unfinished actions end.</summary>
    protected internal virtual void OnLowered() => kick = 0;

    void TakeRestPose()
    {
        if (restTaken || model == null) return;
        restTaken = true;
        restPosition = model.LocalPosition;
        restRotation = model.LocalRotation;
    }

    void PoseModel()
    {
        if (model == null) return;
        TakeRestPose();
        float dt = Clock.DeltaTime;
        sway += dt;
        kick = MathF.Max(0, kick - dt * 6f);
        var bob = new Vector3(MathF.Sin(sway * 1.3f) * 0.004f, MathF.Sin(sway * 2.6f) * 0.004f, -kick * 0.06f);
        model.LocalPosition = restPosition + bob;
        model.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -kick * 0.15f) * ActionTurn();
    }

    /// <summary>Lays the view model flat at the weapon's own origin, for lying in the level.</summary>
    internal void LayDown()
    {
        if (model == null) return;
        TakeRestPose();
        model.LocalPosition = Vector3.Zero;
        model.LocalRotation = dropTurn;
    }

    /// <summary>Puts the view model back in front of the camera.</summary>
    internal void RaiseModel()
    {
        if (model == null || !restTaken) return;
        model.LocalPosition = restPosition;
        model.LocalRotation = restRotation;
    }

    /// <summary>The kit's use action on a weapon that lies in the level: it goes back into the hands.</summary>
    public void PickUpItem(SceneObject user)
    {
        if (held || Manager == null || Object.Parent == Manager.Object) return;
        Manager.TakeBack(this);
    }

    /// <summary>The enemy's damage part behind a hit: on the hit body's object or on the hit volume's own.</summary>
    protected static EnemyDamage? EnemyBehind(in RayHit hit) =>
        hit.Object.GetComponent<EnemyDamage>() ?? hit.VolumeObject.GetComponent<EnemyDamage>();
}
