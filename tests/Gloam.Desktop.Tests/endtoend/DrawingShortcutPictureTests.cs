using Gloam.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.EndToEnd;

/// <summary>
/// The shortcuts the world's drawing takes change how much is drawn and when, never which pixels: each is switched
/// off by its environment variable, and the screenshot must come out the same to the pixel.
/// </summary>
[Collection(GameProcess.WindowCollection)]
public class DrawingShortcutPictureTests(ITestOutputHelper output)
{
    PngImage Shot(string level, string? switchedOff)
    {
        var home = Directory.CreateTempSubdirectory("gloam-shortcut-").FullName;
        var shot = Path.Combine(home, $"{level}.png");
        var env = new Dictionary<string, string>();
        if (switchedOff != null) env[switchedOff] = "off";
        var run = GameProcess.RunInWindow(home, new[] { "--level", level, "--frames", "30", "--screenshot", shot }, env);
        output.WriteLine(run.Errors);
        Assert.True(run.ExitCode == 0, run.Errors);
        return PngImage.Read(shot);
    }

    /// <summary>
    /// The road has near batches laid down by the depth pass, far copies, beams and moving pieces; the school has
    /// flickering lamps composed into the light maps between the handoffs; in the studio and the school the
    /// flashlight's batches are drawn apart inside and outside its pixels.
    /// </summary>
    [SkippableTheory]
    [InlineData("GLOAM_HANDOFF", "c1_road")]
    [InlineData("GLOAM_HANDOFF", "c1_school")]
    [InlineData("GLOAM_SPOT_SPLIT", "c1_school")]
    [InlineData("GLOAM_SPOT_SPLIT", "c3_studio")]
    public void A_shortcut_leaves_the_picture_as_it_is_without(string shortcut, string level)
    {
        GameProcess.RequireWindow();
        var with = Shot(level, switchedOff: null);
        var without = Shot(level, switchedOff: shortcut);

        Assert.Equal((without.Width, without.Height), (with.Width, with.Height));
        int differ = 0;
        for (int y = 0; y < with.Height; y++)
            for (int x = 0; x < with.Width; x++)
                if (with[x, y] != without[x, y]) differ++;
        Assert.True(differ == 0, $"{differ} pixels differ with {shortcut}=off");
    }
}
