/*
 * Checks the synthesised sounds against a catalogue of expected names, looping and lengths, then
 * checks how they are written as WAV data. The catalogue feeds the theories, so a new sound needs
 * a row there, in the bank's order, before the other checks cover it. One bank is shared through
 * the class fixture, and tests fetch sounds from it by name. Sample checks cover level, silent
 * edges for one-shots and a smooth seam for loops.
 */
using System.Buffers.Binary;
using Gloam.Audio;

namespace Gloam.Tests.Audio;

/// <summary>One bank for the whole class: each sound is synthesised once and checked from every angle.</summary>
public sealed class SoundBankFixture
{
    /// <summary>
    /// xUnit makes one fixture for the class but a new test object for each case, so the bank lives
    /// here; tests must leave its samples unchanged, since later cases read them.
    /// </summary>
    public SoundBank Bank { get; } = SoundBank.CreateDefault();
}

public sealed class SoundBankTests(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>
{
    // Every sound the game asks for: whether an emitter should loop it, and how long it may run.
    static readonly (string Name, bool Loops, double MinSeconds, double MaxSeconds)[] Catalogue =
    [
        ("door-creak", false, 1.0, 1.5),
        ("door-locked", false, 0.3, 0.7),
        ("pickup", false, 0.1, 1.0),
        ("type-click", false, 0.01, 0.15),
        ("music-box", true, 8.0, 12.0),
        ("radio-static", false, 2.5, 3.5),
        ("generator-hum", true, 2.0, 12.0),
        ("ambient-drone", true, 9.0, 11.0),
        ("footstep", false, 0.1, 0.6),
        ("monster-growl", false, 1.5, 2.5),
        ("gunshot", false, 0.3, 1.5),
        ("melee-swing", false, 0.15, 0.8),
        ("flesh-hit", false, 0.1, 0.8),
        ("player-hurt", false, 0.2, 1.0),
        ("enemy-death", false, 0.8, 2.5),
        ("heartbeat", true, 0.6, 3.0),
        ("phone-buzz", false, 0.3, 1.5),
        ("jump-scare", false, 0.8, 3.0),
        ("switch-click", false, 0.05, 0.6),
        ("page-turn", false, 0.2, 1.0),
        ("ammo-pickup", false, 0.1, 1.0),
        ("window-slam", false, 0.3, 1.5),
        ("drawer-slide", false, 0.3, 1.5),
        ("chest-open", false, 0.5, 1.6),
        ("key-jingle", false, 0.2, 1.0),
        ("empty-click", false, 0.03, 0.3),
        ("reload", false, 0.5, 2.0),
        ("ui-click", false, 0.01, 0.15),
        ("wind", true, 4.0, 12.0),
    ];

    public static TheoryData<string, bool, double, double> Entries()
    {
        var data = new TheoryData<string, bool, double, double>();
        foreach (var (name, loops, min, max) in Catalogue) data.Add(name, loops, min, max);
        return data;
    }

    public static TheoryData<string> AllNames() => new(Catalogue.Select(e => e.Name));

    /// <summary>
    /// Only sounds that do not loop must start and end in silence; a loop is held to its seam
    /// instead.
    /// </summary>
    public static TheoryData<string> OneShots() => new(Catalogue.Where(e => !e.Loops).Select(e => e.Name));

    public static TheoryData<string> LoopNames() => new(Catalogue.Where(e => e.Loops).Select(e => e.Name));

    [Fact]
    public void The_bank_holds_exactly_the_catalogue_in_order()
    {
        // The comparison is of sequences, so a missing, extra or moved name fails it.
        Assert.Equal(Catalogue.Select(e => e.Name), fixture.Bank.Names);
        Assert.All(fixture.Bank.Names, name => Assert.True(fixture.Bank.Has(name)));
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_sound_has_its_name_loop_flag_rate_and_length(string name, bool loops, double minSeconds, double maxSeconds)
    {
        SynthesizedSound sound = fixture.Bank.Get(name);

        Assert.Equal(name, sound.Name);
        Assert.Equal(loops, sound.Loops);
        Assert.Contains(sound.SampleRate, new[] { 44100, 22050 });
        Assert.InRange(sound.Seconds, minSeconds, maxSeconds);
        // Length is samples divided by rate, so 22050 samples at 44100 Hz last 0.5 s; the
        // tolerance absorbs rounding.
        Assert.Equal(sound.Samples.Length / (double)sound.SampleRate, sound.Seconds, 1e-4);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Each_sound_is_audible_finite_and_never_clips(string name)
    {
        float[] samples = fixture.Bank.Get(name).Samples;

        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        // The peak is the largest distance from zero on either side, so a negative swing counts
        // too.
        float peak = samples.Max(Math.Abs);
        // Squares are summed as doubles to keep precision over long sounds. RMS is checked as well
        // as peak because a single spike in near silence would pass the peak range.
        double rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.InRange(peak, 0.3f, 0.9f);
        Assert.True(rms > 0.01, $"{name} is nearly silent (RMS {rms:F4}).");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_rise_from_and_fall_to_silence(string name)
    {
        float[] samples = fixture.Bank.Get(name).Samples;

        // Anything louder at the very edges is heard as a click when the sound starts or stops.
        Assert.All(samples.Take(4), s => Assert.InRange(Math.Abs(s), 0f, 0.01f));
        Assert.All(samples.TakeLast(4), s => Assert.InRange(Math.Abs(s), 0f, 0.01f));
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_join_end_to_start_without_a_jump(string name)
    {
        float[] samples = fixture.Bank.Get(name).Samples;

        // When a loop repeats, the last sample is followed by the first, so their difference is
        // the step heard at the seam.
        double seam = Math.Abs(samples[0] - samples[^1]);
        double typicalStep = Enumerable.Range(1, samples.Length - 1).Average(i => Math.Abs(samples[i] - samples[i - 1]));
        // The seam is measured against the sound's own movement: with an average step of 0.002 it
        // may reach 0.0081. The small constant leaves some room for very smooth sounds.
        Assert.True(seam <= 4 * typicalStep + 1e-4, $"{name} jumps by {seam:F4} at the loop point; its steps are typically {typicalStep:F4}.");
    }

    [Fact]
    public void Two_banks_make_identical_samples_whether_made_in_parallel_or_on_demand()
    {
        var eager = SoundBank.CreateDefault();
        // This bank makes its sounds up front, while the shared one makes each when it is first
        // asked for. Equality is exact, so a recipe must not depend on the order of synthesis or
        // on random state shared between sounds.
        eager.SynthesizeAll();

        foreach (string name in fixture.Bank.Names)
        {
            Assert.True(eager.Get(name).Samples.AsSpan().SequenceEqual(fixture.Bank.Get(name).Samples), $"{name} differs between two banks.");
        }
    }

    /// <summary>
    /// The second row shows that names are case-sensitive; the empty name is refused like any other
    /// unknown one.
    /// </summary>
    [Theory]
    [InlineData("door-creek")]
    [InlineData("Door-Creak")]
    [InlineData("")]
    public void An_unknown_name_is_refused_with_the_valid_names(string name)
    {
        Assert.False(fixture.Bank.Has(name));

        var error = Assert.Throws<KeyNotFoundException>(() => fixture.Bank.Get(name));
        // The message must quote the name asked for, and list the first and last catalogue entries
        // as a sign that the whole list is there.
        Assert.Contains($"\"{name}\"", error.Message);
        Assert.Contains("door-creak", error.Message);
        Assert.Contains("wind", error.Message);
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(22050)]
    public void A_wav_has_a_pcm_mono_header_and_clamped_samples(int sampleRate)
    {
        // The five samples cover silence, a rounded value, the negative limit, a value beyond full
        // scale and one that is not a number.
        var sound = new SynthesizedSound("probe", sampleRate, [0f, 0.5f, -1f, 1.5f, float.NaN], loops: false);
        using var stream = new MemoryStream();

        WavFile.Write(stream, sound);

        byte[] wav = stream.ToArray();
        // A 44-byte header is followed by five samples of two bytes each.
        Assert.Equal(44 + 10, wav.Length);
        Assert.Equal("RIFF", Text(wav, 0));
        // The RIFF size leaves out its own tag and size field, 8 bytes: 54 - 8 = 46.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVE", Text(wav, 8));
        Assert.Equal("fmt ", Text(wav, 12));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        // Format 1 is PCM, and the next field is the channel count, 1 for mono.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(sampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second are the rate times two bytes for one mono sample: 44100 gives 88200.
        // The block size and the bits per sample that follow must agree with this.
        Assert.Equal(sampleRate * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Text(wav, 36));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));

        short[] pcm = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))).ToArray();
        // Full scale is 32767: 0.5 gives 16383.5, rounded to 16384, and -1 gives -32767, not
        // -32768. 1.5 is clamped to 32767 and NaN becomes silence.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 0 }, pcm);
    }

    [Fact]
    public void A_bank_sound_writes_one_pcm_sample_per_sample()
    {
        SynthesizedSound sound = fixture.Bank.Get("heartbeat");
        using var stream = new MemoryStream();

        WavFile.Write(stream, sound);

        Assert.Equal(44 + 2 * sound.Samples.Length, stream.Length);
    }

    /// <summary>
    /// 48000 is a common rate but still refused, as only 44100 and 22050 are expected of the bank's
    /// sounds.
    /// </summary>
    [Theory]
    [InlineData(48000)]
    [InlineData(0)]
    public void A_sound_refuses_an_unsupported_sample_rate(int sampleRate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new SynthesizedSound("probe", sampleRate, [0f], loops: false));
    }

    [Fact]
    public void A_sound_refuses_no_samples()
    {
        Assert.Throws<ArgumentException>(() => new SynthesizedSound("probe", 44100, [], loops: false));
    }

    /// <summary>
    /// Chunk tags in a WAV are four ASCII characters, so the length is fixed.
    /// </summary>
    static string Text(byte[] bytes, int offset) => System.Text.Encoding.ASCII.GetString(bytes, offset, 4);
}
