/*
 * Checks how TextTyper writes a text into the label on its own object, one character at a time. A
 * start schedules the repeating "Type" step, which first runs after 0.5 s and then each 0.1 s,
 * appending the character at the typer's counter to whatever the label shows. IsTyping turns true
 * only with the first character, so the delay counts as not typing. Stopping rewinds the counter
 * but reaching the end doesn't, and this decides what a later start types.
 */
using Gloam.Engine;
using Gloam.Story;
using Gloam.Tests.Support;

namespace Gloam.Tests.Story;

public class TextTyperTests
{
    /// <summary>
    /// Compared as a whole with the log line, so it must match the logged text character for
    /// character.
    /// </summary>
    const string NoAudioLine = "No AudioSource has been set. Set one if you wish you use audio features.";

    /// <summary>
    /// The text goes into the JSON unescaped, so it can't hold quotes or backslashes, and extra
    /// must begin with a comma. The "Click" object is always in the level, but the typer refers to
    /// it only when withClick is set.
    /// </summary>
    static TestGame Game(string text, bool startOnStart = true, string extra = "", bool withClick = false) => TestGame.WithObjects($$"""
        { "name": "Story", "components": [
            { "type": "TextLabel", "text": "{{text}}" },
            { "type": "TextTyper", "startOnStart": {{(startOnStart ? "true" : "false")}}{{(withClick ? ", \"mainAudioSource\": \"Click\"" : "")}}{{extra}} } ] },
        { "name": "Click", "components": [ { "type": "SoundEmitter", "clip": "type-click" } ] }
        """);

    static string Shown(TestGame game) => game.Get<TextLabel>("Story").text;
    static TextTyper Typer(TestGame game) => game.Get<TextTyper>("Story");

    [Fact]
    public void Types_one_character_per_tenth_after_half_a_second_and_is_typing_only_between_first_and_last()
    {
        using var game = Game("0123456789");
        Assert.Equal("", Shown(game)); // emptied when created, before any frame
        var appeared = new List<long>();
        var typingSeen = new List<bool>();
        // The start delay counts from this frame, so the frames below are measured from it.
        game.Frames(1);
        long first = game.Engine.Clock.FrameCount;
        for (int i = 0; i < 120; i++)
        {
            int before = Shown(game).Length;
            game.Frames(1);
            if (Shown(game).Length > before) appeared.Add(game.Engine.Clock.FrameCount - first);
            typingSeen.Add(Typer(game).IsTyping());
        }

        // 0.5 s is 30 frames, 0.1 s is 6; the tenth character comes 1.4 s (84 frames) after the first frame.
        Assert.Equal(Enumerable.Range(0, 10).Select(k => 30L + 6 * k), appeared);
        Assert.Equal("0123456789", Shown(game));
        // Index i holds frame i + 1. The first 29 entries are frames 1 to 29 of the delay, the
        // next 54 are frames 30 to 83, and from index 83 on the tenth character is out and typing
        // has ended.
        Assert.All(typingSeen.Take(29), Assert.False);
        Assert.All(typingSeen.Skip(29).Take(54), Assert.True);
        Assert.All(typingSeen.Skip(83), Assert.False);
        Assert.False(Typer(game).IsRepeating("Type"));
    }

    [Fact]
    public void Quick_skip_waits_out_the_start_delay_but_shows_the_whole_text_once_typing()
    {
        using var game = Game("abcdef");
        // Ten frames are a third of the 30-frame delay, so this skip comes before the first
        // character.
        game.Frames(10);
        Typer(game).QuickSkip();
        Assert.Equal("", Shown(game));
        // Reaching "ab" by normal steps shows that the early skip wasn't remembered and applied
        // later.
        game.RunUntil(() => Shown(game) == "ab", 2);
        Assert.True(Typer(game).IsTyping());

        Typer(game).QuickSkip();
        Assert.Equal("abcdef", Shown(game));
        Assert.False(Typer(game).IsTyping());
        // Time for ten more steps: a schedule left running after the skip would add characters
        // here.
        game.Run(1);
        Assert.Equal("abcdef", Shown(game));
    }

    [Fact]
    public void A_label_rewritten_while_typing_gets_the_next_character_after_what_it_shows()
    {
        using var game = Game("abcde");
        game.RunUntil(() => Shown(game) == "ab", 2);
        game.Get<TextLabel>("Story").text = "Hey: ";
        // The counter stands at 2 after "ab", so the next step adds "c" to the five characters now
        // in the label, giving six.
        game.RunUntil(() => Shown(game).Length == 6, 1);
        Assert.Equal("Hey: c", Shown(game));
        game.Run(1);
        Assert.Equal("Hey: cde", Shown(game));
    }

    [Fact]
    public void Typing_past_the_first_character_builds_no_new_text_per_character()
    {
        using var game = Game("A longer line, typed one character at a time.");
        game.RunUntil(() => Shown(game).Length == 2, 2);
        // Four windows of 30 frames are 120 frames, about 20 characters. Each window spans five
        // typing steps, so a cost per character can't escape even the cheapest one.
        double perFrame = Allocation.PerRun(() => game.Frames(1), runsPerWindow: 30); // two seconds in all
        // Makes sure that typing really went on during the measurement; an idle typer would
        // allocate nothing too.
        Assert.True(Shown(game).Length > 20);
        Assert.Equal(0, perFrame);
    }

    [Fact]
    public void Stop_keeps_what_is_shown_and_a_later_start_types_the_whole_text_again_after_it()
    {
        using var game = Game("abcde");
        game.RunUntil(() => Shown(game) == "ab", 2);
        Typer(game).StopTyping();
        Assert.False(Typer(game).IsTyping());
        // The rewound counter is why the next start begins at "a" again. The label isn't cleared,
        // so the result is "ab" followed by "abcde".
        Assert.Equal(0, Typer(game).counter);
        game.Run(1);
        Assert.Equal("ab", Shown(game));

        Typer(game).StartTyping();
        // Just short of the 0.5 s delay, which a new start has to wait out in full.
        game.Run(0.45);
        Assert.Equal("ab", Shown(game));
        game.Run(1);
        Assert.Equal("ababcde", Shown(game));
    }

    [Fact]
    public void Update_text_discards_the_old_typing_and_types_the_new_text_after_a_new_delay()
    {
        using var game = Game("old story");
        game.RunUntil(() => Shown(game) == "old", 2);
        Typer(game).UpdateText("new");
        Assert.Equal("", Shown(game));
        Assert.False(Typer(game).IsTyping());
        // The old typing had a step due each 0.1 s, so a label still empty after 0.45 s shows that
        // its schedule is gone.
        game.Run(0.45);
        Assert.Equal("", Shown(game));
        // At 0.85 s the three characters, due at 0.5, 0.6 and 0.7 s, are all out.
        game.Run(0.4);
        Assert.Equal("new", Shown(game));
    }

    [Fact]
    public void A_start_while_typing_is_refused_with_a_warning_and_typing_goes_on_undisturbed()
    {
        using var game = Game("abcdef");
        game.RunUntil(() => Shown(game) == "a", 2);
        Typer(game).StartTyping();
        Assert.Contains(game.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Story : Is already typing!");
        // Six frames is the normal gap between characters, so "b" comes on time. A restart would
        // have brought a new 30-frame delay.
        game.Frames(6);
        Assert.Equal("ab", Shown(game));
        game.Run(1);
        Assert.Equal("abcdef", Shown(game));
    }

    [Fact]
    public void A_second_start_during_the_delay_is_not_refused_and_doubles_the_pace_without_overrunning_the_text()
    {
        using var game = Game("abcde", startOnStart: false);
        Typer(game).StartTyping();
        game.Frames(5);
        // IsTyping is still false during the delay, so this start passes the check that refuses
        // one while typing, and a second schedule runs 5 frames behind the first.
        Typer(game).StartTyping();
        game.Run(0.5);
        Assert.Equal("ab", Shown(game)); // the earlier schedule's first step, then the later one's
        // Counted from the first start, steps fall at frames 30, 35, 36, 41 and 42, so all five
        // characters are out by frame 50. One schedule alone would have shown four.
        game.Run(0.25);
        Assert.Equal("abcde", Shown(game));
        Assert.False(Typer(game).IsRepeating("Type"));
        Assert.DoesNotContain(game.Engine.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.1f, 0.9f, 1.1f)]
    public void Every_character_plays_the_click_from_its_start_at_a_volume_within_the_variation(float variation, float low, float high)
    {
        using var game = Game("abcd", extra: $", \"volumeVariation\": {variation.ToString(System.Globalization.CultureInfo.InvariantCulture)}", withClick: true);
        var click = game.Get<SoundEmitter>("Click");
        var volumes = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            int plays = click.PlayCount;
            game.Frames(1);
            // The volume is read in the frame of the play, before the next character can change
            // it.
            if (click.PlayCount > plays) volumes.Add(click.volume);
        }
        Assert.Equal(4, click.PlayCount);
        Assert.Equal(4, volumes.Count);
        Assert.All(volumes, v => Assert.InRange(v, low, high));
        Assert.DoesNotContain(game.Engine.Log.Lines, l => l.Text == NoAudioLine);
    }

    [Fact]
    public void Without_a_click_sound_it_says_so_once_and_types_silently()
    {
        using var game = Game("ab");
        game.Run(1);
        Assert.Equal("ab", Shown(game));
        // Two characters are typed but one line is logged, so the message doesn't come with each
        // character.
        Assert.Single(game.Engine.Log.Lines, l => l.Level == LogLevel.Info && l.Text == NoAudioLine);
        Assert.Empty(game.Engine.Sound.Played);
    }

    [Fact]
    public void An_empty_text_ends_typing_at_its_first_step_without_reading_past_the_end()
    {
        using var game = Game("");
        // Passes the first step at 0.5 s, where the counter is already equal to the length of the
        // text.
        game.Run(1);
        Assert.Equal("", Shown(game));
        Assert.False(Typer(game).IsTyping());
        Assert.False(Typer(game).IsRepeating("Type"));
    }

    [Fact]
    public void A_start_after_the_text_was_typed_to_its_end_ends_at_once_and_shows_nothing_more()
    {
        using var game = Game("abc");
        game.Run(1);
        Assert.Equal("abc", Shown(game));
        // The counter still stands at the end, so the first step after the delay finds no
        // character left and cancels the repeat.
        Typer(game).StartTyping();
        game.Run(1);
        Assert.Equal("abc", Shown(game));
        Assert.False(Typer(game).IsTyping());
        Assert.False(Typer(game).IsRepeating("Type"));

        // Rewinding first types it again.
        Typer(game).StopTyping();
        Typer(game).StartTyping();
        game.Run(1);
        Assert.Equal("abcabc", Shown(game));
    }

    [Fact]
    public void Without_start_on_start_nothing_is_typed_until_asked_and_a_stopped_clock_holds_the_typing()
    {
        using var game = Game("abcdef", startOnStart: false);
        game.Run(2);
        Assert.Equal("", Shown(game));
        Typer(game).StartTyping();
        game.RunUntil(() => Shown(game) == "ab", 2);
        game.Engine.Clock.TimeScale = 0;
        // Long enough for the other four characters at normal speed. Typing counts as under way
        // throughout, and goes on from "c" once the clock runs again.
        game.Run(1);
        Assert.Equal("ab", Shown(game));
        Assert.True(Typer(game).IsTyping());
        game.Engine.Clock.TimeScale = 1;
        game.Run(1);
        Assert.Equal("abcdef", Shown(game));
    }
}
