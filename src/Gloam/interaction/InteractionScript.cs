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
        if (!Input.GetButtonDown(Buttons.Use)) return;
        Use(hit.Tag, hit.VolumeObject);
    }

    /// <summary>The tags that show the hand icon, in the order they are tested.</summary>
    static bool IsUsable(string tag) => tag switch
    {
        GameTags.Backpack or GameTags.Door or GameTags.MusicBox or GameTags.Drawer or GameTags.Radio or GameTags.Window or GameTags.Chest or GameTags.Objective or GameTags.Objective1 => true,
        _ => false,
    };

    /// <summary>The use dispatch: the behaviour is looked up on the object that carries the hit volume.</summary>
    static void Use(string tag, SceneObject target)
    {
        switch (tag)
        {
            case GameTags.Door: target.GetComponent<DoorScript>()?.ChangeDoorState(); break;
            case GameTags.Backpack: target.GetComponent<Backpack>()?.DisableBackpack(); break;
            case GameTags.Drawer: if (target.GetComponent<Drawer>() is { } drawer) drawer.isOpen = !drawer.isOpen; break;
            case GameTags.Window: target.GetComponent<WindowScript>()?.changeState(); break;
            case GameTags.MusicBox: if (target.GetComponent<MusicBox>() is { } box) box.play = !box.play; break;
            case GameTags.Chest: target.GetComponent<ChestScript>()?.changeState(); break;
            case GameTags.Radio: target.GetComponent<Radio>()?.ChangeRadioState(); break;
            case GameTags.Objective: target.GetComponent<WindowScript>()?.changeState(); break;
            case GameTags.Objective1: target.GetComponent<EndDoorScript>()?.ChangeDoorState(); break;
        }
    }
}
