using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>
/// A way out of a level that fades the screen: the fade's closing animation event calls <see cref="OnFadeComplete"/>,
/// which loads the next level.
/// </summary>
public abstract class FadeExit : GameBehaviour
{
    public string nextLevel = "";
    /// <summary>The screen fade's animation, with a "FadeOut" clip.</summary>
    public AnimationDriver animator = null!;

    public void FadeToLevel() => animator.SetTrigger("FadeOut");

    public void OnFadeComplete() => Levels.LoadLevel(nextLevel);
}
