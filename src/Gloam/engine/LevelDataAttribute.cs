namespace Gloam.Engine;

/// <summary>Marks a non-public field that the level data may set (public fields are level data already).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LevelDataAttribute : Attribute { }

/// <summary>Marks a public field that is runtime state only; the level data may not set it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute { }
