namespace Gloam.Interaction;

/// <summary>An ordinary hinged door; the look-and-use ray reaches it on objects tagged "Door".</summary>
public sealed class DoorScript : HingedDoor
{
}
