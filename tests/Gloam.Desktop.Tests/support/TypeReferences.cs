/*
 * Collects types by reflection into one set, which Of creates and the other methods add to. Of
 * walks the declarations of a type, then gives its methods and constructors to ReadBody, which
 * steps through the raw IL and resolves the metadata tokens it meets. Everything ends in Add,
 * where arrays and generics are reduced to plain definitions. The IL walk depends on exact operand
 * sizes: after one wrong step, operand bytes would be read as opcodes.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Gloam.Desktop.Tests.Support;

/// <summary>
/// Every type a type names: in its base type, interfaces, fields, properties, events, signatures, attributes,
/// and in the code of its methods (calls, field use, object creation, casts, type tokens), generic arguments
/// included. Lambdas, iterators and local functions are nested types of their own, read with the type.
/// </summary>
public static class TypeReferences
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the signed 16-bit OpCode.Value, so the two-byte codes that begin with 0xFE have
    /// negative keys; ReadBody casts to short to match them.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    public static HashSet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        Add(found, type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(found, i);
        foreach (var a in type.GetCustomAttributesData()) Add(found, a.AttributeType);
        foreach (var f in type.GetFields(Declared)) { Add(found, f.FieldType); foreach (var a in f.GetCustomAttributesData()) Add(found, a.AttributeType); }
        foreach (var p in type.GetProperties(Declared)) Add(found, p.PropertyType);
        foreach (var e in type.GetEvents(Declared)) Add(found, e.EventHandlerType);
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) Add(found, mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(found, p.ParameterType);
            foreach (var a in m.GetCustomAttributesData()) Add(found, a.AttributeType);
            ReadBody(found, type, m);
        }
        return found;
    }

    static void ReadBody(HashSet<Type> found, Type type, MethodBase method)
    {
        var body = method.GetMethodBody();
        // Abstract and extern methods have no IL to read.
        if (body == null) return;
        foreach (var local in body.LocalVariables) Add(found, local.LocalType);
        // Only a typed catch has a CatchType; asking a finally or filter clause for it throws.
        foreach (var clause in body.ExceptionHandlingClauses)
            if (clause.Flags == ExceptionHandlingClauseOptions.Clause) Add(found, clause.CatchType);
        var il = body.GetILAsByteArray()!;
        // A token in generic code may stand for a type parameter, and ResolveMember needs the
        // arguments in scope to resolve it.
        var typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            short value = il[at++];
            // The bytes FE 01 become 0xFE01, the key of ceq, while a one-byte code such as 0x2A,
            // ret, is its own key.
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    var member = method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                    AddMember(found, member);
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a 32-bit count and then that many 32-bit targets: with 3
                    // targets, 4 + 4 * 3 = 16 bytes are stepped over.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                default:
                    at += OperandSize(op.OperandType);
                    break;
            }
        }
    }

    static void AddMember(HashSet<Type> found, MemberInfo? member)
    {
        switch (member)
        {
            case Type t: Add(found, t); break;
            case FieldInfo f: Add(found, f.DeclaringType); Add(found, f.FieldType); break;
            case MethodBase m:
                Add(found, m.DeclaringType);
                if (m is MethodInfo mi) { Add(found, mi.ReturnType); if (mi.IsGenericMethod) foreach (var a in mi.GetGenericArguments()) Add(found, a); }
                foreach (var p in m.GetParameters()) Add(found, p.ParameterType);
                break;
        }
    }

    /// <summary>
    /// Bytes that follow an opcode. The default of 4 takes in long branches, 32-bit integers and
    /// floats, and string and signature tokens; InlineSwitch has no fixed size and is handled by
    /// the caller.
    /// </summary>
    static int OperandSize(OperandType t) => t switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    /// <summary>
    /// Strips arrays, pointers and by-refs down to their element, and splits a closed generic into
    /// its arguments and its open definition. A list of string arrays thus adds string and the open
    /// List, so a lookup in the result must use the open definition.
    /// </summary>
    static void Add(HashSet<Type> found, Type? t)
    {
        if (t == null) return;
        while (t.HasElementType) t = t.GetElementType()!;
        if (t.IsGenericParameter) return;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
        {
            foreach (var a in t.GetGenericArguments()) Add(found, a);
            t = t.GetGenericTypeDefinition();
        }
        found.Add(t);
    }
}
