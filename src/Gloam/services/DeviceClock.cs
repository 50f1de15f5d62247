namespace Gloam.Services;

/// <summary>
/// The device's local date and time, as an engine service, so tools and tests can fix the day the phone shows.
/// </summary>
public sealed class DeviceClock
{
    public Func<DateTime> Now { get; set; } = static () => DateTime.Now;
}
