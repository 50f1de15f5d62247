using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>
/// The volume setting: on its first frame the slider shows the stored volume, and a change of the slider
/// (including that one) stores the value and applies it to the master volume.
/// </summary>
public sealed class SetVolume : GameBehaviour
{
    const string VolumeKey = "MusicVolume";
    const float DefaultVolume = 0.75f;

    /// <summary>The name of a sound mixer; the desktop build mixes everything through the master volume.</summary>
    public string mixer = "";
    public ValueSlider slider = null!;

    protected internal override void OnFirstFrame() => slider.SetValue(Store.GetFloat(VolumeKey, DefaultVolume));

    public void SetLevel(float sliderValue)
    {
        Store.SetFloat(VolumeKey, sliderValue);
        Sound.MasterVolume = sliderValue;
    }
}
