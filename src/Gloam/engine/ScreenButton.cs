using System.Numerics;

namespace Gloam.Engine;

/// <summary>An on-screen button. A click runs its bound operations while it is shown and interactable.</summary>
public sealed class ScreenButton : ScreenWidget
{
    public bool interactable = true;
    public string caption = "";
    public float fontSize = 26f;
    public Vector3 color = new(0.16f, 0.14f, 0.14f);
    /// <summary>Operations bound in the level data, run in order on a click.</summary>
    public ActionEvent onClick = new();

    public int ClickCount { get; private set; }

    /// <summary>A click from the player; ignored while hidden or not interactable. Returns whether it acted.</summary>
    public bool Click()
    {
        if (!IsShown || !interactable) return false;
        ClickCount++;
        Engine.RunGuarded(this, "button click", onClick.Invoke);
        return true;
    }
}
