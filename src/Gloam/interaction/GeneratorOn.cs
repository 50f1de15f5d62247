using Gloam.Engine;

namespace Gloam.Interaction;

/// <summary>Starting the generator: the lights come on, the generator is heard, and the main door's key appears.</summary>
public sealed class GeneratorOn : HoldToUseSwitch
{
    public SceneObject Lights = null!;
    public SceneObject GeneratorSound = null!;
    public SceneObject TextDisable = null!;
    public SceneObject TextEnable = null!;
    public SceneObject MainDoorKey = null!;

    protected override void Act()
    {
        Lights.SetActive(true);
        GeneratorSound.SetActive(true);
        TextDisable.SetActive(false);
        TextEnable.SetActive(true);
        MainDoorKey.SetActive(true);
        Object.Destroy();
    }
}
