using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>Switches a select screen from one page to the next: its picture and its button panel.</summary>
public sealed class NextSlideButton : GameBehaviour
{
    public SceneObject slideImage = null!;
    public SceneObject slide2Image = null!;
    public SceneObject nextSlideLevel = null!;
    public SceneObject oldSlideLevel = null!;

    public void ButtonNextSlide()
    {
        slideImage.SetActive(false);
        slide2Image.SetActive(true);
        nextSlideLevel.SetActive(true);
        oldSlideLevel.SetActive(false);
    }
}
