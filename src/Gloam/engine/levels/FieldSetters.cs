using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Gloam.Engine.Levels;

/// <summary>
/// Sets the fields that level data names. Reflection's own setter is slow, most of all for value types, and a
/// large level sets the same few fields tens of thousands of times; so a field set often enough gets a small
/// emitted setter. Fields set only a few times keep reflection, which costs nothing to prepare.
/// </summary>
static class FieldSetters
{
    /// <summary>Sets of one field after which emitting its setter pays for itself.</summary>
    const int UsesBeforeEmitting = 256;

    sealed class Entry
    {
        public int Uses;
        public Action<object, object?>? Emitted;
    }

    static readonly ConcurrentDictionary<FieldInfo, Entry> entries = new();

    /// <summary>Sets <paramref name="field"/> of <paramref name="target"/> to a value of the field's type (null only for a reference).</summary>
    public static void Set(FieldInfo field, object target, object? value)
    {
        var entry = entries.GetOrAdd(field, static _ => new Entry());
        if (value != null && entry.Emitted is { } emitted) { emitted(target, value); return; }
        if (Interlocked.Increment(ref entry.Uses) == UsesBeforeEmitting) entry.Emitted = Emit(field);
        field.SetValue(target, value);
    }

    static Action<object, object?> Emit(FieldInfo field)
    {
        var owner = field.DeclaringType!;
        var method = new DynamicMethod("set_" + field.Name, null, [typeof(object), typeof(object)], typeof(FieldSetters).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(field.FieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, field.FieldType);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    }
}
