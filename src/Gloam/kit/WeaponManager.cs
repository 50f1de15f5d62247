using System.Numerics;
using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>
/// The player's weapons: the weapon order list (a weapon's number is its slot), which are held, how many slots
/// the counted ones may take, and the one in hand. It sits on the player's view; the weapons are its children
/// while they are carried. "NextWeapon" changes to the next held weapon, "DropWeapon" drops the one in hand.
/// </summary>
public sealed class WeaponManager : GameBehaviour
{
    const float DropReach = 0.9f;

    public List<SceneObject> weaponOrder = new();
    public int maxWeapons = 2;
    /// <summary>The weapon in hand at the start (when it is held).</summary>
    public int firstWeapon;
    public SceneObject playerObj = null!;
    /// <summary>Seconds with empty hands while changing weapons.</summary>
    public float switchTime = 0.25f;
    public SoundClip? switchSound;
    public SoundClip? dropSound;
    [RuntimeOnly] public int totalWeapons;
    [RuntimeOnly] public int currentWeapon;

    int switches;

    /// <summary>True while a change of weapons is under way.</summary>
    public bool IsSwitching => switches > 0;

    public Weapon? CurrentWeaponBehaviour => WeaponAt(currentWeapon);

    public PlayerCharacter? Player => playerObj.GetComponent<PlayerCharacter>();

    internal bool PlayerIsDead => Player?.IsDead == true;

    public Weapon? WeaponAt(int slot) =>
        slot >= 0 && slot < weaponOrder.Count ? weaponOrder[slot]?.GetComponent<Weapon>() : null;

    protected internal override void OnCreated()
    {
        for (int i = 0; i < weaponOrder.Count; i++)
        {
            var w = WeaponAt(i);
            if (w == null) continue;
            w.Manager = this;
            if (w.weaponNumber != i)
                Log.Warning($"{Level.Name}: '{weaponOrder[i].Path}' is weapon {w.weaponNumber} but stands in slot {i} of the weapon order list");
        }
    }

    protected internal override void OnFirstFrame()
    {
        currentWeapon = WeaponAt(firstWeapon)?.held == true ? firstWeapon : NextHeld(-1);
        ShowOnly(currentWeapon);
        UpdateTotalWeapons();
    }

    protected internal override void OnFrame()
    {
        if (Clock.DeltaTime <= 0 || PlayerIsDead) return;
        if (Input.GetButtonDown(Buttons.NextWeapon))
        {
            int next = NextHeld(currentWeapon);
            if (next != currentWeapon) StartSelectWeapon(next);
        }
        if (Input.GetButtonDown(Buttons.DropWeapon) && !IsSwitching) DropWeapon(currentWeapon);
    }

    /// <summary>Total weapons := the held weapons of the order list that take a slot.</summary>
    public void UpdateTotalWeapons()
    {
        int n = 0;
        for (int i = 0; i < weaponOrder.Count; i++)
            if (WeaponAt(i) is { held: true, addsToTotal: true }) n++;
        totalWeapons = n;
    }

    /// <summary>Changes to the weapon with this number: the one in hand is lowered, and after the switch time the new one is raised.</summary>
    public void StartSelectWeapon(int weaponNumber) => StartRoutine(SelectWeapon(weaponNumber));

    IEnumerator<Wait> SelectWeapon(int weaponNumber)
    {
        var target = WeaponAt(weaponNumber);
        if (target == null || !target.held) yield break;
        Carry(target);
        if (weaponNumber == currentWeapon && target.Object.ActiveSelf) yield break;
        switches++;
        try
        {
            Lower(currentWeapon);
            PlayClipAtPoint(switchSound, Object.Position, 1f);
            if (switchTime > 0) yield return Wait.ForSeconds(switchTime);
        }
        finally { switches--; }
        if (!target.held) yield break; // dropped or given up while the hands were empty
        currentWeapon = weaponNumber;
        ShowOnly(weaponNumber);
    }

    /// <summary>
    /// The weapon in this slot leaves the player's hands and is laid in front of the player, where the use action
    /// picks it up again. A weapon that is not held or not droppable stays.
    /// </summary>
    public void DropWeapon(int slot)
    {
        var w = WeaponAt(slot);
        if (w == null || !w.held || !w.droppable) return;
        w.held = false;
        bool fromLastingPickup = w.dropWillDuplicate;
        w.dropWillDuplicate = false;
        Lower(slot);
        // A weapon from a pickup that stays in the level goes back to it: laying it down would make two.
        if (fromLastingPickup) w.Object.SetActive(false);
        else LayInLevel(w);
        if (slot == currentWeapon)
        {
            currentWeapon = NextHeld(slot);
            ShowOnly(currentWeapon);
        }
        UpdateTotalWeapons();
    }

    /// <summary>A dropped weapon picked up from the level: it makes room as the slots require and comes into the hands.</summary>
    internal void TakeBack(Weapon w)
    {
        if (w.addsToTotal && totalWeapons >= maxWeapons)
        {
            int slot = CurrentWeaponBehaviour is { droppable: true } ? currentWeapon : FirstHeldDroppable();
            if (slot >= 0) DropWeapon(slot);
        }
        w.held = true;
        w.dropWillDuplicate = false;
        StartSelectWeapon(w.weaponNumber);
        UpdateTotalWeapons();
    }

    int FirstHeldDroppable()
    {
        for (int i = 0; i < weaponOrder.Count; i++)
            if (WeaponAt(i) is { held: true, droppable: true }) return i;
        return -1;
    }

    /// <summary>The next held weapon after a slot, going round; the slot itself when no other is held.</summary>
    int NextHeld(int after)
    {
        int n = weaponOrder.Count;
        for (int k = 1; k <= n; k++)
        {
            int i = ((after + k) % n + n) % n;
            if (WeaponAt(i)?.held == true) return i;
        }
        return Math.Max(0, after);
    }

    void Lower(int slot)
    {
        var w = WeaponAt(slot);
        if (w == null) return;
        w.OnLowered();
        if (w.Object.Parent == Object) w.Object.SetActive(false);
    }

    /// <summary>Shows the weapon in hand and hides every other carried one.</summary>
    void ShowOnly(int slot)
    {
        for (int i = 0; i < weaponOrder.Count; i++)
        {
            var w = WeaponAt(i);
            if (w == null || w.Object.Parent != Object) continue;
            bool inHand = i == slot && w.held;
            if (!inHand && w.Object.ActiveSelf) w.OnLowered();
            w.Object.SetActive(inHand);
        }
    }

    /// <summary>Brings a weapon that lies in the level back under the view.</summary>
    void Carry(Weapon w)
    {
        var o = w.Object;
        if (o.Parent == Object) return;
        o.SetActive(false);
        if (o.GetComponent<CollisionVolume>() is { } box) box.Enabled = false;
        o.Tag = GameTags.Untagged;
        o.SetParent(Object, keepWorldPlacement: false);
        o.LocalPosition = Vector3.Zero;
        o.LocalRotation = Quaternion.Identity;
        w.RaiseModel();
    }

    /// <summary>Lays a weapon on the floor in front of the player as a "Usable" thing.</summary>
    void LayInLevel(Weapon w)
    {
        var o = w.Object;
        var eye = Object;
        var flat = new Vector3(eye.Forward.X, 0, eye.Forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        float reach = Physics.Raycast(eye.Position, flat, DropReach, out var wall) ? MathF.Max(0, wall.Distance - 0.3f) : DropReach;
        var above = eye.Position + flat * reach;
        float floorY = Physics.Raycast(above, -Vector3.UnitY, 3f, out var floor) ? floor.Point.Y : above.Y - 1.6f;

        o.SetParent(null);
        o.Position = new Vector3(above.X, floorY + w.dropSize.Y * 0.5f, above.Z);
        o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z) + MathF.PI / 2);
        w.LayDown();
        var box = o.GetComponent<CollisionVolume>() ?? o.AddComponent(new CollisionVolume { shape = VolumeShape.Box });
        box.size = w.dropSize;
        box.Enabled = true;
        o.Tag = GameTags.Usable;
        o.SetActive(true);
        if (Player is { } p && PlayerKit.BodyVolume(p) is { } body) Physics.IgnoreCollision(box, body);
        PlayerKit.PlayPositionalSound(Level, dropSound, o.Position);
    }
}
