using Gloam.Engine;

namespace Gloam.Story;

/// <summary>Twelve seconds after its object comes up, the lights and the generator go off and the text changes.</summary>
public sealed class LightsOut : GameBehaviour
{
    public SceneObject Lights = null!;
    public SceneObject GeneratorSound = null!;
    public SceneObject TextDisable = null!;
    public SceneObject TextEnable = null!;

    protected internal override void OnFirstFrame() => StartRoutine(lightsOut());

    IEnumerator<Wait> lightsOut()
    {
        yield return Wait.ForSeconds(12f);
        Lights.SetActive(false);
        GeneratorSound.SetActive(false);
        TextDisable.SetActive(false);
        TextEnable.SetActive(true);
    }
}
