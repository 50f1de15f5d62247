using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>A drawer that its animation pulls out; used through whatever the level data binds to <c>ChangeDrawerState</c>.</summary>
public sealed class DrawerScript : AnimatedProp
{
    public SoundClip? doorSound;

    protected override SoundClip? UseSound => doorSound;

    public void ChangeDrawerState() => Use();
}
