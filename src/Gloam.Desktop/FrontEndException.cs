namespace Gloam.Desktop;

/// <summary>The window cannot run on this machine: no display, or a graphics driver that cannot build the game's shader.</summary>
public sealed class FrontEndException(string message) : Exception(message);
