using System.Numerics;

namespace Gloam.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>On-screen text.</summary>
public sealed class TextLabel : ScreenWidget
{
    public string text = "";
    public float fontSize = 28f;
    public Vector3 color = new(0.9f, 0.88f, 0.82f);
    public TextAlign align = TextAlign.Center;
    /// <summary>Draws a dark band behind the text so it reads over any scene.</summary>
    public bool backdrop;
}
