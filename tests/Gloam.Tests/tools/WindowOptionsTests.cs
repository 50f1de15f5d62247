/*
 * Runs argument lists through WindowOptions.Parse and checks both outcomes: an accepted list gives
 * an options object and a null error, a refused one gives null and a message naming the reason.
 */
using Gloam.Tools;

namespace Gloam.Tests.Tools;

public class WindowOptionsTests
{
    /// <summary>
    /// The frame count depends on the other arguments: 0 with no screenshot, 60 when a screenshot
    /// is asked for without a count, and the given number otherwise.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, 0, false)]
    [InlineData(new[] { "--level", "c1_cellar" }, "c1_cellar", null, 0, false)]
    [InlineData(new[] { "--screenshot", "out.png" }, null, "out.png", 60, false)]
    [InlineData(new[] { "--level", "x", "--screenshot", "a.PNG", "--frames", "5", "--uncapped" }, "x", "a.PNG", 5, true)]
    public void The_window_command_line_reads_level_screenshot_and_frames(string[] args, string? level, string? shot, int frames, bool uncapped)
    {
        var o = WindowOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(level, o!.Level);
        // The parser stores an absolute path, so the expected value is resolved here against the
        // same working directory.
        Assert.Equal(shot == null ? null : Path.GetFullPath(shot), o.Screenshot);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(uncapped, o.Uncapped);
    }

    [Theory]
    [InlineData(new[] { "--level" }, "--level")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, ".png")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "-3" }, "--frames")]
    [InlineData(new[] { "--script", "s.json" }, "timed run")]
    [InlineData(new[] { "--fly" }, "unknown argument")]
    public void Nonsense_on_the_command_line_is_refused_with_a_reason(string[] args, string reason)
    {
        Assert.Null(WindowOptions.Parse(args, out var error));
        Assert.Contains(reason, error);
    }
}
