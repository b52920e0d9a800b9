/*
 * Reads a compiled assembly by reflection and turns type use into a graph of folders, then finds
 * the cycles in that graph. Arrows names each type's folder with FolderOf, gathers what the type
 * mentions through UsedTypes, and keeps the pairs whose two folders differ. UsedTypes covers
 * declarations and signatures itself and hands method bodies to TypesInBody, which walks the raw
 * IL and resolves its metadata tokens. Cycles needs only the pairs, so the keys of the Arrows
 * result can be passed straight to it. The one shared state is the opcode table, filled once and
 * then only read.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Crossmere.Tests.Shared;

/// <summary>
/// Which folders of an assembly use which: a folder is the namespace part after the assembly's
/// root, and a use is any type named in a signature, a field, an attribute or a method body.
/// </summary>
public static class FolderGraph
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a base type's uses
    /// are not charged to the folder of each derived type.
    /// </summary>
    private const BindingFlags Everything =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Built from the runtime's own opcode list. TypesInBody looks up each opcode here to learn how
    /// many operand bytes follow it.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Every arrow "from uses to" between two folders of <paramref name="assembly"/>, each with one type that shows it.</summary>
    public static Dictionary<(string From, string To), string> Arrows(Assembly assembly, string root)
    {
        var arrows = new Dictionary<(string, string), string>();
        foreach (var type in assembly.GetTypes())
        {
            var from = FolderOf(type, root);
            if (from == null)
                continue;
            foreach (var used in UsedTypes(type))
            {
                var to = FolderOf(used, root);
                // TryAdd keeps the first example found for a pair; later types showing the same
                // arrow change nothing. Uses within one folder are dropped, so no folder points to
                // itself.
                if (to != null && to != from)
                    arrows.TryAdd((from, to), type.FullName + " uses " + used.FullName);
            }
        }

        return arrows;
    }

    /// <summary>The folders of <paramref name="arrows"/> that lie on a cycle, each cycle's members together.</summary>
    public static List<List<string>> Cycles(IEnumerable<(string From, string To)> arrows)
    {
        var next = new Dictionary<string, List<string>>();
        foreach (var (a, b) in arrows)
        {
            if (!next.TryGetValue(a, out var list))
                next[a] = list = [];
            list.Add(b);
            // Gives a folder that is only ever a target an empty list of its own, so the next[...]
            // lookups in Reach cannot miss a key.
            next.TryAdd(b, []);
        }

        // A folder is on a cycle with every folder it reaches that reaches it back.
        HashSet<string> Reach(string start)
        {
            var seen = new HashSet<string>();
            // Starts from the neighbours, not from start itself, so start lands in the result only
            // when some path leads back to it. The cycle test below rests on this.
            var stack = new Stack<string>(next[start]);
            while (stack.Count > 0)
            {
                var n = stack.Pop();
                if (seen.Add(n))
                    foreach (var m in next[n])
                        stack.Push(m);
            }

            return seen;
        }

        var reach = next.Keys.ToDictionary(k => k, Reach);
        var cycles = new List<List<string>>();
        var placed = new HashSet<string>();
        // For a to b, b to a and b to c, both a and b reach {a, b, c} while c reaches nothing. The
        // result is the single group [a, b]. Sorting makes the order of groups independent of the
        // order of the arrows.
        foreach (var k in next.Keys.Order())
        {
            if (placed.Contains(k) || !reach[k].Contains(k))
                continue;
            // Mutual reach gives the same group from whichever member it is computed, so marking
            // them all as placed reports each group once.
            var members = reach[k].Where(o => reach[o].Contains(k)).Order().ToList();
            placed.UnionWith(members);
            cycles.Add(members);
        }

        return cycles;
    }

    /// <summary>
    /// With root "App", the namespace "App" gives "(root)", "App.Ui.Menus" gives "Ui", and "Apple"
    /// gives null because the dot is part of the prefix test. Null means outside the root, and
    /// Arrows skips it on either side.
    /// </summary>
    private static string? FolderOf(Type type, string root)
    {
        while (type.IsNested)
            type = type.DeclaringType!;
        var ns = type.Namespace;
        if (ns == null || !(ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal)))
            return null;
        return ns == root ? "(root)" : ns[(root.Length + 1)..].Split('.')[0];
    }

    private static IEnumerable<Type> UsedTypes(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            // Stopping at a type already found also ends the recursion for types that mention
            // themselves through their arguments.
            if (t == null || !found.Add(t))
                return;
            // Unwraps arrays, by-ref types and pointers, then generic arguments: List<Foo>[] adds
            // the array, List<Foo> and Foo.
            if (t.HasElementType)
                Add(t.GetElementType());
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
                foreach (var a in t.GetGenericArguments())
                    Add(a);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces())
            Add(i);
        foreach (var a in type.GetCustomAttributesData())
            Add(a.AttributeType);
        foreach (var f in type.GetFields(Everything))
            Add(f.FieldType);
        foreach (var p in type.GetProperties(Everything))
            Add(p.PropertyType);
        foreach (var e in type.GetEvents(Everything))
            Add(e.EventHandlerType);
        // Property and event accessors are among the methods, and the static flag brings in the
        // static constructor, so their bodies are read too.
        var bodies = type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything));
        foreach (var m in bodies)
        {
            if (m is MethodInfo mi)
                Add(mi.ReturnType);
            foreach (var p in m.GetParameters())
                Add(p.ParameterType);
            MethodBody? body;
            try
            {
                body = m.GetMethodBody();
            }
            catch (Exception e) when (e is BadImageFormatException or InvalidOperationException)
            {
                // Only the body is given up here; the return and parameter types were added before
                // the read was tried.
                continue;
            }

            // Abstract and extern methods have no IL body.
            if (body == null)
                continue;
            foreach (var local in body.LocalVariables)
                Add(local.LocalType);
            foreach (var t in TypesInBody(m, body.GetILAsByteArray() ?? []))
                Add(t);
        }

        return found;
    }

    private static IEnumerable<Type> TypesInBody(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // Tokens inside generic code may refer to type parameters, which ResolveMember can only
        // resolve when given the arguments of the enclosing type and method.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            // 0xFE opens a two-byte opcode, whose Value is a negative short: bytes FE 01 give
            // 0xFE01, which is -511. Without unchecked and the cast the lookup key would not
            // match.
            if (value == 0xFE)
                value = unchecked((short)(0xFE00 | il[i++]));
            // With an unknown opcode the operand length is unknown too, so the next instruction
            // cannot be located and the walk ends.
            if (!OpCodesByValue.TryGetValue(value, out var op))
                yield break;
            switch (op.OperandType)
            {
                case OperandType.InlineType or OperandType.InlineTok or OperandType.InlineMethod or OperandType.InlineField:
                {
                    var token = BitConverter.ToInt32(il, i);
                    i += 4;
                    // Kept outside the try because C# forbids yield return in a try block with a
                    // catch. A token that fails to resolve leaves this null and reports nothing,
                    // and i is already past it.
                    MemberInfo? member = null;
                    try
                    {
                        member = module.ResolveMember(token, typeArgs, methodArgs);
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException)
                    {
                    }

                    if (member is Type t)
                        yield return t;
                    else if (member?.DeclaringType is { } owner)
                        yield return owner;
                    if (member is FieldInfo f)
                        yield return f.FieldType;
                    if (member is MethodInfo m)
                        yield return m.ReturnType;
                    break;
                }
                case OperandType.InlineSwitch:
                    // The operand is a count followed by that many four-byte targets: three
                    // targets take 4 + 4 * 3 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                default:
                    // The remaining operand kinds, such as long branches, strings, int and float
                    // constants, take four bytes.
                    i += 4;
                    break;
            }
        }
    }
}
