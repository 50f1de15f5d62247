/*
 * Checks that a web address is normalised and then handed to the system's opener as a single
 * argument.
 */
using Gloam.Services;

namespace Gloam.Desktop.Tests.Window;

public class WebPagesTests
{
    /// <summary>
    /// The second row lower-cases scheme and host and encodes spaces and the quote; the semicolon
    /// stays, within the same argument.
    /// </summary>
    [Theory]
    [InlineData("https://gloam.test/terms/", "https://gloam.test/terms/")]
    [InlineData("HTTP://Gloam.Test/a b\"c;rm -rf ~", "http://gloam.test/a%20b%22c;rm%20-rf%20~")]
    public void A_web_address_goes_to_the_system_opener_as_one_escaped_argument_without_a_shell(string address, string argument)
    {
        Assert.True(AppControl.TryWebAddress(address, out var page));
        var start = WebPages.SystemOpener(page);
        Assert.False(start.UseShellExecute);
        Assert.Equal(new[] { argument }, start.ArgumentList);
        Assert.Equal("", start.Arguments);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", start.FileName);
    }
}
