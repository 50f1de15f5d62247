/*
 * Runs the help and version options in process and parses window arguments directly, checking exit
 * codes, printed text and the --dev flag.
 */
using Gloam.Tools;

namespace Gloam.Tests.Tools;

public class HelpAndVersionTests
{
    [Fact]
    public void Help_explains_every_option_the_command_line_knows()
    {
        var output = new StringWriter();
        Assert.Equal(0, CommandLine.Run(new[] { "--help" }, output, TextWriter.Null));
        // Each option has to open an indented line, so a mention inside another option's text does
        // not count; the short form -h is left out.
        foreach (var option in CommandArguments.KnownOptions.Where(o => o != "-h"))
            Assert.Matches($@"(?m)^\s+{option}\b", output.ToString());
    }

    [Fact]
    public void Version_prints_the_games_name_and_a_version_and_the_window_reads_dev()
    {
        var output = new StringWriter();
        Assert.Equal(0, CommandLine.Run(new[] { "--version" }, output, TextWriter.Null));
        Assert.Matches(@"^gloam \d+\.\d+", output.ToString());

        Assert.True(WindowOptions.Parse(new[] { "--level", "c1_cellar", "--dev" }, out _)!.Dev);
        Assert.False(WindowOptions.Parse(Array.Empty<string>(), out _)!.Dev);
        Assert.Null(CommandArguments.Parse(new[] { "--icon" }, out var error));
        Assert.Contains(".png", error);
    }
}
