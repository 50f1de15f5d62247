/*
 * Checks two components that drive a LightSource by building small scenes from JSON, stepping the
 * game frame by frame and reading the light's intensity back. The tower light tests compare the
 * ramp with values worked out from its speed and the time played, at the default limits and at
 * given ones. The police light draws random values, so two of its tests run a second generator
 * with the same seed beside the game and work out the expected brightness from that. Those tests
 * only hold while the copy draws once for each frame played, in the same order.
 */
using Gloam.Engine;
using Gloam.Story;
using Gloam.Tests.Support;

namespace Gloam.Tests.Story;

public class LightEffectsTests
{
    /// <summary>
    /// The light is written ahead of the behaviour and brings its own trailing comma, so leaving it
    /// out still gives valid JSON.
    /// </summary>
    static TestGame Lamp(string behaviour, float intensity = 0f, bool withLight = true) => TestGame.WithObjects($$"""
        { "name": "Lamp", "components": [
            {{(withLight ? $"{{ \"type\": \"LightSource\", \"intensity\": {intensity} }}," : "")}}
            {{behaviour}} ] }
        """);

    static float Intensity(TestGame game) => game.Get<LightSource>("Lamp").intensity;

    [Fact]
    public void The_tower_light_ramps_evenly_up_to_its_maximum_down_to_its_minimum_and_up_again()
    {
        using var game = Lamp("""{ "type": "cTowerLightFlash" }""");
        var seen = new List<float>();
        // Index i holds the value after i + 1 frames, so seen[29] is the light after 30 frames, or
        // 0.5 s. At the default speed of 1 a second, one frame moves the light by its own length
        // in seconds, which is why the tolerance is built from the frame time.
        for (int i = 0; i < 150; i++) { game.Frames(1); seen.Add(Intensity(game)); }

        // Frame steps add up in floats, so a turn may come one step late.
        const float step = TestGame.Frame + 1e-4f;
        Assert.InRange(seen[29], 0.5f - step, 0.5f + step);  // 0.5 s
        Assert.InRange(seen[59], 1f - step, 1f);             // 1 s
        // The turn falls on frame 61, or on frame 62 when rounding leaves the light just short of
        // 1, so a drop in either place counts.
        Assert.True(seen[60] < seen[59] || seen[61] < seen[60]);
        Assert.InRange(seen[89], 0.5f - step, 0.5f + step);  // falling
        Assert.InRange(seen[119], 0f, step);                 // 2 s
        // Two turns lie behind this value and each may have come a step late, hence twice the
        // tolerance.
        Assert.InRange(seen[149], 0.5f - 2 * step, 0.5f + 2 * step); // rising again
        Assert.True(seen[149] > seen[148]);
        Assert.All(seen, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(seen[^1], game.Get<cTowerLightFlash>("Lamp").currentIntensity);
    }

    [Fact]
    public void A_tower_light_that_starts_above_its_maximum_is_set_to_the_maximum_and_heads_down()
    {
        using var game = Lamp("""{ "type": "cTowerLightFlash" }""", intensity: 3f);
        game.Frames(1);
        Assert.Equal(1f, Intensity(game));
        Assert.Equal(0f, game.Get<cTowerLightFlash>("Lamp").targetIntensity);
        // 30 frames at 1 a second take the light from 1 down to 0.5.
        game.Frames(30);
        Assert.Equal(0.5f, Intensity(game), 3);
    }

    [Fact]
    public void The_tower_light_uses_its_own_limits_and_speed_and_stands_still_while_time_is_stopped()
    {
        using var game = Lamp("""{ "type": "cTowerLightFlash", "minIntensity": 0.2, "maxIntensity": 2.2, "pulseSpeed": 4 }""", intensity: 0.2f);
        // 0.2 + 4 * 0.25 = 1.2.
        game.Run(0.25);
        Assert.Equal(1.2f, Intensity(game), 3); // past 1, where the default target would have stopped it
        game.Engine.Clock.TimeScale = 0;
        game.Run(1);
        Assert.Equal(1.2f, Intensity(game), 3);
        game.Engine.Clock.TimeScale = 1;
        // 0.5 s at speed 4 is 2 units of travel: 1 up to the limit and 1 back, which ends on the
        // starting value.
        game.Run(0.5);
        Assert.Equal(1.2f, Intensity(game), 3); // up to 2.2 and back down
    }

    [Fact]
    public void A_tower_light_without_a_light_says_so_once_and_does_nothing()
    {
        using var game = Lamp("""{ "type": "cTowerLightFlash" }""", withLight: false);
        game.Run(0.5);
        // Half a second is many frames, so a warning repeated every frame would fail here just as
        // a missing one would.
        Assert.Single(game.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no light"));
    }

    [Fact]
    public void The_police_light_shows_the_running_mean_of_its_latest_random_values_and_starts_over_after_reset()
    {
        using var game = Lamp("""{ "type": "PoliceLight", "minIntensity": 0.5, "maxIntensity": 3, "smoothing": 3 }""");
        var draws = new RandomSource(7); // the test game's seed: the light is the only thing drawing
        var values = new List<float>();
        // Draws and records in one go, so it must be called exactly once after each frame or the
        // copy falls out of step with the light.
        float Next() { var r = draws.Range(0.5f, 3f); values.Add(r); return r; }
        // Divides by the number of values there are while fewer than n have been drawn.
        float MeanOfLast(int n) => values.TakeLast(n).Sum() / Math.Min(n, values.Count);

        game.Frames(1);
        Assert.Equal(Next(), Intensity(game)); // the first value itself
        game.Frames(1);
        Next();
        Assert.Equal(MeanOfLast(2), Intensity(game), 5);
        // From the third frame the window of three is full, and from the fourth each new value
        // pushes out the oldest.
        for (int i = 0; i < 4; i++)
        {
            game.Frames(1);
            Next();
            Assert.Equal(MeanOfLast(3), Intensity(game), 5);
        }
        Assert.Equal(3, game.Get<PoliceLight>("Lamp").smoothQueue.Count);

        // The list of draws keeps its old values, so the means checked after this reach back only
        // as far as the draws made since the reset.
        game.Get<PoliceLight>("Lamp").Reset();
        Assert.Equal(0f, game.Get<PoliceLight>("Lamp").lastSum);
        game.Frames(1);
        Assert.Equal(Next(), Intensity(game), 5); // the newest value alone
        game.Frames(1);
        Next();
        Assert.Equal(MeanOfLast(2), Intensity(game), 5);
    }

    [Fact]
    public void A_police_light_with_equal_limits_stays_at_that_value_even_with_time_stopped()
    {
        using var game = Lamp("""{ "type": "PoliceLight", "minIntensity": 0.7, "maxIntensity": 0.7 }""");
        game.Engine.Clock.TimeScale = 0;
        // The light starts at 0, so reading 0.7 after the first frame shows that it is driven by
        // frames and not by game time.
        for (int i = 0; i < 20; i++) { game.Frames(1); Assert.Equal(0.7f, Intensity(game), 6); }
    }

    [Fact]
    public void The_police_light_drives_the_light_it_is_given_and_does_nothing_without_one()
    {
        using var game = TestGame.WithObjects("""
            { "name": "Car", "components": [ { "type": "PoliceLight", "light": "Beacon", "minIntensity": 2, "maxIntensity": 2 } ] },
            { "name": "Beacon", "components": [ { "type": "LightSource", "intensity": 0 } ] },
            { "name": "Dark", "components": [ { "type": "PoliceLight" } ] }
            """);
        game.Frames(3);
        Assert.Equal(2f, game.Get<LightSource>("Beacon").intensity);
        // A sum still at 0 shows that no value was added for the component without a light.
        Assert.Equal(0f, game.Get<PoliceLight>("Dark").lastSum);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_police_light_with_smoothing_below_one_follows_each_new_value_alone(int smoothing)
    {
        using var game = Lamp($$"""{ "type": "PoliceLight", "smoothing": {{smoothing}} }""");
        var draws = new RandomSource(7);
        for (int i = 0; i < 5; i++)
        {
            game.Frames(1);
            // No limits are given in the JSON, so the draws run over the default 0 to 1.
            Assert.Equal(draws.Range(0f, 1f), Intensity(game), 5);
        }
    }
}
