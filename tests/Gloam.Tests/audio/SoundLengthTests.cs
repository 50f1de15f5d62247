/*
 * Checks that a bank can tell a sound's length and looping before the sound is made, and that the
 * answers agree with the samples made later. IsMade shows whether synthesis has happened, so each
 * test starts from a fresh bank rather than a shared one. The clip library over a bank must keep
 * to the same rule.
 */
using Gloam.Audio;
using Gloam.Engine;

namespace Gloam.Tests.Audio;

/// <summary>A sound's length and looping are read from its recipe, and match what synthesis makes.</summary>
public sealed class SoundLengthTests
{
    public static TheoryData<string> AllNames() => new(SoundBank.CreateDefault().Names);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void The_recipe_tells_the_length_and_looping_that_synthesis_makes(string name)
    {
        var bank = SoundBank.CreateDefault();

        float seconds = bank.Seconds(name);
        bool loops = bank.Loops(name);
        // This must come before Get, which makes the sound.
        Assert.False(bank.IsMade(name));

        SynthesizedSound sound = bank.Get(name);
        Assert.True(bank.IsMade(name));
        // No tolerance is given: the length from the recipe must equal the made one exactly.
        Assert.Equal(sound.Seconds, seconds);
        Assert.Equal(sound.Loops, loops);
    }

    [Fact]
    public void Clips_for_level_data_are_given_without_synthesising_any_sound()
    {
        var bank = SoundBank.CreateDefault();
        var library = SoundLibrary.Over(bank);

        foreach (string name in bank.Names)
        {
            SoundClip clip = library.Get(name);
            Assert.Equal(bank.Seconds(name), clip.Seconds);
            Assert.Equal(bank.Loops(name), clip.Loops);
        }
        // Checked after the whole loop, so a clip that made some other sound would be caught too.
        Assert.All(bank.Names, name => Assert.False(bank.IsMade(name)));
    }

    [Fact]
    public async Task Background_synthesis_makes_every_sound()
    {
        var bank = SoundBank.CreateDefault();

        // The sounds are certain to be made only once this task has been awaited.
        await bank.SynthesizeAllInBackground();

        Assert.All(bank.Names, name => Assert.True(bank.IsMade(name)));
    }

    [Fact]
    public void Asking_for_an_unknown_sound_names_the_valid_ones()
    {
        var bank = SoundBank.CreateDefault();

        var error = Assert.Throws<KeyNotFoundException>(() => bank.Seconds("no-such-sound"));
        Assert.Contains("footstep", error.Message);
        Assert.Throws<KeyNotFoundException>(() => bank.Loops("no-such-sound"));
    }
}
