using System.Reflection;

namespace Gloam.Engine.Levels;

/// <summary>
/// What one component definition of level data comes to once read: the values of its fields that refer to nothing
/// else. A definition in a template is shared by every object built on it, so it is read once per build and each
/// object's component is made from the recipe; references are still read for each object, once all components exist.
/// </summary>
sealed class ComponentRecipe
{
    public required (FieldInfo Field, object? Value)[] Values;
    public required bool HasReferences;
}
