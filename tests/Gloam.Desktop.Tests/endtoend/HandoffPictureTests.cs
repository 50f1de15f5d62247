using Gloam.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.EndToEnd;

/// <summary>Handing parts of a frame to the drawing threads early changes when pixels are drawn, never which.</summary>
[Collection(GameProcess.WindowCollection)]
public class HandoffPictureTests(ITestOutputHelper output)
{
    PngImage Shot(string level, bool handoff)
    {
        var home = Directory.CreateTempSubdirectory("gloam-handoff-").FullName;
        var env = new Dictionary<string, string>();
        if (!handoff) env["GLOAM_HANDOFF"] = "off";
        return GameProcess.Screenshot(output, home, level, $"{level}-{(handoff ? "handed" : "whole")}", frames: 30, env);
    }

    /// <summary>
    /// The road has near batches laid down by the depth pass, far copies, beams and moving pieces; the school
    /// has flickering lamps composed into the light maps between the handoffs.
    /// </summary>
    [SkippableTheory]
    [InlineData("c1_road")]
    [InlineData("c1_school")]
    public void A_frame_handed_over_in_parts_looks_like_one_sent_whole(string level)
    {
        GameProcess.RequireWindow();
        var handed = Shot(level, handoff: true);
        var whole = Shot(level, handoff: false);

        Assert.Equal((whole.Width, whole.Height), (handed.Width, handed.Height));
        int differ = 0;
        for (int y = 0; y < handed.Height; y++)
            for (int x = 0; x < handed.Width; x++)
                if (handed[x, y] != whole[x, y]) differ++;
        Assert.True(differ == 0, $"{differ} pixels differ when the frame is handed over in parts");
    }
}
