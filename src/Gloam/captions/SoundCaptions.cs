namespace Gloam.Captions;

/// <summary>
/// What the sounds that carry the story or the danger say to a player who cannot hear them. Sounds not listed
/// here (pickups, clicks, the wind) get no caption.
/// </summary>
public static class SoundCaptions
{
    /// <summary>The caption of a clip, or null.</summary>
    public static string? For(string clip) => clip switch
    {
        "jump-scare" => "a shriek",
        "monster-growl" => "a growl",
        "footstep" => "footsteps",
        "phone-buzz" => "the phone buzzes",
        "radio-static" => "radio static",
        "door-creak" => "a door creaks",
        "window-slam" => "a window slams",
        "heartbeat" => "a heartbeat",
        "music-box" => "a music box plays",
        "gunshot" => "a gunshot",
        "generator-hum" => "a generator hums",
        _ => null,
    };
}
