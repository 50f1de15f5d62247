namespace Gloam.Engine;

public enum FrontEndActionKind { Click, Slider, Pause }

/// <summary>Something the front end asked of the game besides input: a click or drag on a widget (by its object's path), a pause.</summary>
public readonly record struct FrontEndAction(FrontEndActionKind Kind, string? Path, float Value);
