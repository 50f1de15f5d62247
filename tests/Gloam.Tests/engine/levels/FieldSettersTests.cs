using System.Numerics;
using System.Reflection;
using Gloam.Engine.Levels;

namespace Gloam.Tests.Engine.Levels;

/// <summary>A field set by reflection at first and by its emitted setter later ends up with the same value either way.</summary>
public sealed class FieldSettersTests
{
    enum Shade { Dark, Pale }

    // Set only through reflection and the emitted setters, so each starts with a value of its own.
    sealed class Target
    {
        public Vector3 size = Vector3.One;
        public float tiling = 1;
        public Shade shade = Shade.Dark;
        public string? label = "";
        public List<int>? numbers = new();
        int hidden = 1;

        public int Hidden => hidden;
    }

    public static TheoryData<string, object?, object?> Fields => new()
    {
        { "size", new Vector3(1, 2, 3), new Vector3(-4, 5.5f, 0) },
        { "tiling", 0.5f, 2f },
        { "shade", Shade.Pale, Shade.Dark },
        { "label", "first", null },
        { "numbers", new List<int> { 1 }, null },
        { "hidden", 7, -7 },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Values_land_the_same_before_and_after_the_setter_is_emitted(string name, object? often, object? last)
    {
        var field = typeof(Target).GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
        var target = new Target();

        for (int i = 0; i < 1000; i++)
        {
            FieldSetters.Set(field, target, often);
            Assert.Equal(often, field.GetValue(target));
        }
        FieldSetters.Set(field, target, last);

        Assert.Equal(last ?? (field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null), field.GetValue(target));
    }
}
