/*
 * Checks the volume slider, the consent notice and the buttons that open web pages. The slider and
 * SetVolume are wired to each other, so a stored volume reaches the sound by moving the slider,
 * whose change event then stores and applies it. The consent tests follow the policy flag through
 * the store, across reloads and restarts. Link tests read what AppControl recorded as opened, with
 * the addresses supplied either by a registered LinkSettings or by a settings file under the
 * content root.
 */
using Gloam.Engine;
using Gloam.Flow;
using Gloam.Services;
using Gloam.Tests.Support;

namespace Gloam.Tests.Flow;

public class SettingsAndLinksTests
{
    /// <summary>
    /// Three different addresses, so a swapped link fails a test. They are written the way
    /// AbsoluteUri returns them, which lets the recorded pages be compared as plain strings.
    /// </summary>
    const string Terms = "https://gloam.test/terms/", Privacy = "https://gloam.test/apps-privacy-policy/", Developer = "https://apps.test/developer/gloam";

    /// <summary>
    /// The wiring runs both ways: SetVolume names the slider it fills, and the slider's change
    /// event calls SetLevel on the Settings object. Without the event entry, moving the slider
    /// would neither store nor apply anything.
    /// </summary>
    static string Volume(float min, float max, float start) => $$"""
        { "name": "Settings", "components": [ { "type": "SetVolume", "slider": "Slider" } ] },
        { "name": "Slider", "components": [ { "type": "ValueSlider", "minValue": {{min}}, "maxValue": {{max}}, "value": {{start}},
            "onValueChanged": [ { "target": "Settings", "class": "SetVolume", "op": "SetLevel" } ] } ] }
        """;

    /// <summary>
    /// The columns are the stored value, the slider's minimum, maximum and start, then the expected
    /// slider value, master volume and stored value. In the last row -0.5 is raised to the minimum
    /// of 0.2, which differs from the start of 0.5, so the change event fires and 0.2 is applied
    /// and written back.
    /// </summary>
    [Theory]
    [InlineData(null, 0f, 1f, 0.2f, 0.75f, 0.75f, 0.75f)] // nothing stored: 0.75, applied and stored
    [InlineData(0.4f, 0f, 1f, 1f, 0.4f, 0.4f, 0.4f)]
    [InlineData(0.5f, 0f, 1f, 0.5f, 0.5f, 0.9f, 0.5f)] // equal to the slider: no change, the volume stays as it was
    [InlineData(1.7f, 0f, 1f, 0.5f, 1f, 1f, 1f)] // clamped to the slider's range, then applied and stored
    [InlineData(-0.5f, 0.2f, 1f, 0.5f, 0.2f, 0.2f, 0.2f)]
    public void The_volume_slider_shows_the_stored_volume_on_its_first_frame_and_a_change_stores_and_applies_it(
        float? stored, float min, float max, float start, float shown, float master, float storedAfter)
    {
        using var store = TempStore.With(floats: stored is float v ? new[] { ("MusicVolume", v) } : null);
        using var game = FlowGame.With(Volume(min, max, start), store.Path);
        // Set after loading but before the first frame, as a value no row stores. It survives only
        // where the slider does not change, which is how the third row recognises that no event
        // fired.
        game.Engine.Sound.MasterVolume = 0.9f;
        game.Frames(1);
        Assert.Equal(shown, game.Get<ValueSlider>("Slider").Value);
        Assert.Equal(master, game.Engine.Sound.MasterVolume);
        // The default of -1 lies outside the expected values, so a missing key cannot pass for a
        // stored one.
        Assert.Equal(storedAfter, game.Engine.Store.GetFloat("MusicVolume", -1f));
    }

    [Fact]
    public void Moving_the_slider_stores_and_applies_each_value_at_once()
    {
        // Starts at 0.75, the value used when nothing is stored, so the first frame leaves the
        // slider in place and both later values are real changes.
        using var game = FlowGame.With(Volume(0, 1, 0.75f));
        game.Frames(1);
        foreach (var v in new[] { 0.3f, 0.6f })
        {
            // No frame runs between this and the checks, so storing and applying must happen
            // inside the call.
            game.Get<ValueSlider>("Slider").SetValue(v);
            Assert.Equal(v, game.Engine.Store.GetFloat("MusicVolume"));
            Assert.Equal(v, game.Engine.Sound.MasterVolume);
        }
    }

    const string Policy = """{ "name": "Policy", "components": [ { "type": "PolicyMenu" } ] }""";

    /// <summary>
    /// Call this before the first frame, because PolicyMenu builds the notice in that frame and
    /// takes its links from the registered service.
    /// </summary>
    static void UseLinks(TestGame game) => game.Engine.RegisterService(new LinkSettings(Terms, Privacy, Developer));

    /// <summary>
    /// Just the value 1 counts as consent; 0 and 2 are treated like a missing flag.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void The_consent_notice_shows_until_the_flag_is_1(int? flag, bool shows)
    {
        using var store = TempStore.With(flag is int f ? new[] { ("policy", f) } : null);
        using var game = FlowGame.With(Policy, store.Path);
        UseLinks(game);
        game.Frames(1);
        Assert.Equal(shows, game.Scene.Find(ConsentDialog.ObjectName) != null);
    }

    [Fact]
    public void Closing_the_notice_stores_the_flag_once_and_it_never_shows_again()
    {
        using var store = new TempStore();
        using (var game = FlowGame.With(Policy, store.Path))
        {
            UseLinks(game);
            game.Frames(1);
            var dialog = game.Engine.Service<ConsentDialog>().Current!;
            Assert.Equal((Terms, Privacy), (dialog.TermsOfServiceLink, dialog.PrivacyPolicyLink));
            // Showing the notice must not count as consent: the flag is written on closing.
            Assert.False(game.Engine.Store.HasKey("policy"));

            // Fetched up front, because closing removes the dialog's object from the scene and a
            // later lookup would find nothing.
            var close = game.Get<ScreenButton>("ConsentDialog/Close");
            game.Engine.Enqueue(() => close.Click());
            // Both clicks are queued for the same frame, so the second reaches a button whose
            // dialog has just been closed and must do no harm.
            game.Engine.Enqueue(() => close.Click());
            game.Frames(1);
            Assert.False(dialog.IsOpen);
            Assert.Null(game.Scene.Find(ConsentDialog.ObjectName));
            Assert.Equal(1, game.Engine.Store.GetInt("policy"));

            // Covers a reload within the same run; the restarted game below covers reading the
            // flag back from the file.
            game.Engine.LoadLevelNow("test");
            game.Frames(1);
            Assert.Null(game.Scene.Find(ConsentDialog.ObjectName));
        }
        using var restarted = FlowGame.With(Policy, store.Path);
        restarted.Frames(1);
        Assert.Null(restarted.Scene.Find(ConsentDialog.ObjectName));
    }

    [Fact]
    public void The_notice_calls_its_closing_callback_once_and_its_link_buttons_open_the_pages()
    {
        using var game = FlowGame.With("");
        var consent = game.Engine.Service<ConsentDialog>();
        int closed = 0;
        // Built directly from the service in a scene without a PolicyMenu, so the dialog is tested
        // apart from the flag and the store.
        var dialog = consent.CreateTermsOfServiceDialog().SetTermsOfServiceLink(Terms).SetPrivacyPolicyLink(Privacy);
        consent.Show(dialog, () => closed++);
        game.Click("ConsentDialog/TermsOfService");
        game.Click("ConsentDialog/PrivacyPolicy");
        Assert.Equal(new[] { Terms, Privacy }, game.Engine.Service<AppControl>().OpenedPages.Select(u => u.AbsoluteUri));
        Assert.True(game.Get<ScreenImage>("ConsentDialog").layer >= ConsentDialog.Layer);

        dialog.Close();
        // Closing an already closed dialog is allowed and does not run the callback again.
        dialog.Close();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_link_buttons_open_the_pages_named_in_the_builds_settings_file()
    {
        using var game = FlowGame.With("""
            { "name": "Privacy", "components": [ { "type": "PrivacyPolicy" } ] },
            { "name": "More", "components": [ { "type": "MoreGames" } ] }
            """);
        var settings = Path.Combine(game.Engine.ContentRoot, LinkSettings.FileName);
        // The settings file may lie in a folder that does not exist yet. It is written after the
        // game has started and OpenLink still finds it, so the file is read later than start-up.
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        File.WriteAllText(settings, $$"""{ "termsOfService": "{{Terms}}", "privacyPolicy": "{{Privacy}}", "developerPage": "{{Developer}}" }""");

        game.Get<PrivacyPolicy>("Privacy").OpenLink();
        game.Get<MoreGames>("More").OpenLink();
        Assert.Equal(new[] { Privacy, Developer }, game.Engine.Service<AppControl>().OpenedPages.Select(u => u.AbsoluteUri));
    }

    /// <summary>
    /// The first row has no settings file. The second has a file whose terms address uses the file
    /// scheme and whose privacy entry is a number instead of text.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("""{ "termsOfService": "file:///etc/passwd", "privacyPolicy": 3 }""")]
    public void Missing_or_unsafe_settings_leave_the_links_empty_and_nothing_is_opened(string? settingsFile)
    {
        using var game = FlowGame.With("""{ "name": "Privacy", "components": [ { "type": "PrivacyPolicy" } ] }""");
        if (settingsFile != null)
        {
            var path = Path.Combine(game.Engine.ContentRoot, LinkSettings.FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, settingsFile);
        }
        game.Get<PrivacyPolicy>("Privacy").OpenLink();
        Assert.Equal("", game.Engine.Service<LinkSettings>().TermsOfService);
        Assert.Empty(game.Engine.Service<AppControl>().OpenedPages);
        // The click is not swallowed silently: the refusal leaves a warning that starts with a
        // fixed phrase, so rewording the message breaks this test and the next.
        Assert.Contains(game.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("refused to open"));
    }

    /// <summary>
    /// The rows cover other schemes, an address without a scheme, a bare path, text shaped like a
    /// command-line option, and empty and null input.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://gloam.test/file")]
    [InlineData("mailto:someone@gloam.test")]
    [InlineData("gloam.test/terms/")]
    [InlineData("/apps-privacy-policy/")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_an_http_or_https_address_is_refused_with_a_warning(string? address)
    {
        using var game = FlowGame.With("");
        var app = game.Engine.Service<AppControl>();
        // Refusal is reported by returning false and not by throwing, and that holds for null as
        // well.
        Assert.False(app.OpenUrl(address));
        Assert.Empty(app.OpenedPages);
        Assert.Contains(game.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("refused to open"));
    }
}
