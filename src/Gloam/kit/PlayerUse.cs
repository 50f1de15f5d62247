using Gloam.Engine;

namespace Gloam.Kit;

/// <summary>
/// The kit's own use action: pressing "Use" while looking at a thing tagged "Usable" within reach calls
/// <see cref="IPickup.PickUpItem"/> on every pickup of that thing, with the player's object.
/// While such a thing is in view the hand icon shows instead of the crosshair.
/// </summary>
public sealed class PlayerUse : GameBehaviour
{
    public float reach = 2f;
    public SceneObject? handIconObject;
    public SceneObject? Crosshair;

    readonly List<IPickup> pickups = new();

    /// <summary>Uses that reached a "Usable" thing so far.</summary>
    public int Uses { get; private set; }

    protected internal override void OnFrame()
    {
        if (!Physics.Raycast(Object.Position, Object.Forward, reach, out var hit) || hit.Tag != GameTags.Usable) return;
        handIconObject?.SetActive(true);
        Crosshair?.SetActive(false);
        if (!Input.GetButtonDown(Buttons.Use) || Clock.DeltaTime <= 0) return;
        Uses++;
        var user = PlayerKit.FindPlayer(Level)?.Object ?? Object;
        pickups.Clear();
        hit.Object.GetComponents(pickups);
        foreach (var p in pickups) p.PickUpItem(user);
    }
}
