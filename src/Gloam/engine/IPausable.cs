namespace Gloam.Engine;

/// <summary>A behaviour that can pause its level when asked from outside, as when the window loses focus.</summary>
public interface IPausable
{
    bool IsPaused { get; }

    void Pause();
}
