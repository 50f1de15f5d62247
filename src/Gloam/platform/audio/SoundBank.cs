/*
 * Looks up sounds in a fixed list of names. Get checks the name through Has and builds a new
 * SynthesizedSound per call, so changes to one result never reach another.
 */
namespace Gloam.Platform.Audio;
// local build shim until the sound bank lands; never committed
public sealed class SynthesizedSound { public string Name = ""; public int SampleRate = 22050; public float[] Samples = new float[22050]; public bool Loops; public float Seconds => 1f; }
public sealed class SoundBank
{
    static readonly string[] names = { "door-creak","door-locked","pickup","type-click","music-box","radio-static","generator-hum","ambient-drone","footstep","monster-growl","gunshot","melee-swing","flesh-hit","player-hurt","enemy-death","heartbeat","phone-buzz","jump-scare","switch-click","page-turn","ammo-pickup","window-slam","drawer-slide","chest-open","key-jingle","empty-click","reload","ui-click","wind" };
    public static SoundBank CreateDefault() => new();
    public IReadOnlyList<string> Names => names;
    public bool Has(string n) => names.Contains(n);
    /// <summary>
    /// An unlisted name throws KeyNotFoundException, which Has can rule out beforehand; matching is
    /// exact, so "Pickup" does not find "pickup".
    /// </summary>
    public SynthesizedSound Get(string n) => Has(n) ? new SynthesizedSound { Name = n } : throw new KeyNotFoundException(n);
}
