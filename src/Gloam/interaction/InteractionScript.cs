using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>
/// The look-and-use ray on the player's view: a short ray along the line of sight shows the hand icon on things
/// that can be used, the crosshair when nothing is near, and routes a "Use" press to the looked-at thing's
/// behaviour by its tag.
/// </summary>
public sealed class InteractionScript : GameBehaviour
{
    const float UseReach = 2f;

    public SceneObject handIconObject = null!;
    public SceneObject Crosshair = null!;

    protected internal override void OnFrame()
    {
        if (!Physics.Raycast(Object.Position, Object.Forward, UseReach, out var hit))
        {
            handIconObject.SetActive(false);
            Crosshair.SetActive(true);
            return;
        }
        if (IsUsable(hit.Tag))
        {
            handIconObject.SetActive(true);
            Crosshair.SetActive(false);
        }
        // Any other tag leaves the icons as they were.
        if (!Input.GetButtonDown("Use")) return;
        Use(hit.Tag, hit.VolumeObject);
    }

    /// <summary>The tags that show the hand icon, in the order they are tested.</summary>
    static bool IsUsable(string tag) => tag switch
    {
        "Backpack" or "Door" or "MusicBox" or "Drawer" or "Radio" or "Window" or "Chest" or "Objective" or "Objective1" => true,
        _ => false,
    };

    /// <summary>The use dispatch: the behaviour is looked up on the object that carries the hit volume.</summary>
    static void Use(string tag, SceneObject target)
    {
        switch (tag)
        {
            case "Door": target.GetComponent<DoorScript>()?.ChangeDoorState(); break;
            case "Backpack": target.GetComponent<Backpack>()?.DisableBackpack(); break;
            case "Drawer": if (target.GetComponent<Drawer>() is { } drawer) drawer.isOpen = !drawer.isOpen; break;
            case "Window": target.GetComponent<WindowScript>()?.changeState(); break;
            case "MusicBox": if (target.GetComponent<MusicBox>() is { } box) box.play = !box.play; break;
            case "Chest": target.GetComponent<ChestScript>()?.changeState(); break;
            case "Radio": target.GetComponent<Radio>()?.ChangeRadioState(); break;
            case "Objective": target.GetComponent<WindowScript>()?.changeState(); break;
            case "Objective1": target.GetComponent<EndDoorScript>()?.ChangeDoorState(); break;
        }
    }
}
