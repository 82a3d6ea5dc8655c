/*
 * Walks a method's IL one instruction at a time, using the opcode to find the operand's length,
 * and resolves field and method operands to members. Where such a member is compiler-generated, as
 * a lambda's method is, its body is walked too, with one set of visited methods shared by the
 * whole walk.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Playtest;

/// <summary>Reads which fields and methods a method's code refers to, and those of the lambdas written inside it.</summary>
internal static class Instructions
{
    private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value);

    /// <summary>
    /// Lazy, and a member comes once per reference, so it can repeat.
    /// </summary>
    public static IEnumerable<MemberInfo> MembersUsed(MethodBase method) => MembersUsed(method, []);

    private static IEnumerable<MemberInfo> MembersUsed(MethodBase method, HashSet<MethodBase> seen)
    {
        // The set ends recursion when lambdas refer to themselves or each other; a method without
        // IL, such as an abstract one, yields nothing.
        if (!seen.Add(method) || method.GetMethodBody()?.GetILAsByteArray() is not { } code)
            yield break;

        var (types, methods) = (
            method.DeclaringType?.GetGenericArguments(),
            method.IsGenericMethod ? method.GetGenericArguments() : null
        );
        for (int at = 0; at < code.Length; )
        {
            // 0xFE opens a two-byte opcode: FE 01 becomes -511, the signed value under which the
            // table holds it.
            short value = code[at] == 0xFE ? (short)(0xFE00 | code[at + 1]) : code[at];
            var op = Codes[value];
            at += op.Size;
            // Read ahead for every opcode, but used only as a switch's target count or a member's
            // token; a switch of 3 targets skips 4 + 12 bytes.
            int token = at + 4 <= code.Length ? BitConverter.ToInt32(code, at) : 0;
            at += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * token,
                _ => 4,
            };
            if (op.OperandType is not (OperandType.InlineField or OperandType.InlineMethod))
                continue;

            var member = Resolve(method.Module, token, types, methods);
            if (member is not null)
                yield return member;
            if (member is MethodBase inner && IsWrittenInside(inner))
                foreach (var used in MembersUsed(inner, seen))
                    yield return used;
        }
    }

    private static MemberInfo? Resolve(Module module, int token, Type[]? types, Type[]? methods)
    {
        try
        {
            return module.ResolveMember(token, types, methods);
        }
        catch (ArgumentException)
        {
            // A reference that needs more context than the method has, which the harness need not follow.
            return null;
        }
    }

    private static bool IsWrittenInside(MethodBase method) =>
        method.DeclaringType is { } type
        && (type.IsDefined(typeof(CompilerGeneratedAttribute)) || method.Name.Contains('<'));
}
