namespace Gloam.Story;

/// <summary>
/// The device's local date and time, as an engine service (<c>Engine.Service&lt;DeviceClock&gt;()</c>),
/// so tools and tests can fix the day the phone shows.
/// </summary>
public sealed class DeviceClock
{
    public Func<DateTime> Now { get; set; } = static () => DateTime.Now;
}
