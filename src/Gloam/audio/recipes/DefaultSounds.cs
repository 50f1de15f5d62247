/*
 * Builds a new instance of each recipe for SoundBank.CreateDefault, whose constructor registers
 * them in this order and throws if two share a name.
 */
using Gloam.Audio.Synthesis;

namespace Gloam.Audio.Recipes;

/// <summary>The game's sound list, in the order the bank names them.</summary>
static class DefaultSounds
{
    /// <summary>
    /// A recipe must be listed here for the default bank to find it; the order shows in the bank's
    /// Names.
    /// </summary>
    public static SoundRecipe[] Create() =>
    [
        new DoorCreakSound(), new DoorLockedSound(), new PickupSound(), new TypeClickSound(), new MusicBoxSound(),
        new RadioStaticSound(), new GeneratorHumSound(), new AmbientDroneSound(), new FootstepSound(), new MonsterGrowlSound(),
        new GunshotSound(), new MeleeSwingSound(), new FleshHitSound(), new PlayerHurtSound(), new EnemyDeathSound(),
        new HeartbeatSound(), new PhoneBuzzSound(), new JumpScareSound(), new SwitchClickSound(), new PageTurnSound(),
        new AmmoPickupSound(), new WindowSlamSound(), new DrawerSlideSound(), new ChestOpenSound(), new KeyJingleSound(),
        new EmptyClickSound(), new ReloadSound(), new UiClickSound(), new WindSound(),
    ];
}
