namespace Gloam.Desktop;

/// <summary>
/// The environment switches that turn one of the window's ways of saving work off (<c>GLOAM_FACING=off</c> and the
/// like), so that a picture or a frame rate can be compared with and without it. Each is read once, at start.
/// </summary>
public static class ComparisonSwitch
{
    /// <summary>Whether the way named by <paramref name="variable"/> is on: anything but "off" leaves it on.</summary>
    public static bool On(string variable) =>
        !string.Equals(Environment.GetEnvironmentVariable(variable), "off", StringComparison.OrdinalIgnoreCase);
}
