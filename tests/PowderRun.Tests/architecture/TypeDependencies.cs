using System.Reflection;
using System.Reflection.Emit;

namespace PowderRun.Tests.Architecture;

/// <summary>
/// Which folders of the game use which, read from the compiled game: every type's base, interfaces,
/// fields, signatures, attributes and the members its method bodies refer to. Namespaces follow
/// folders (PowderRun.Platform.Core is platform/core), so a type's namespace names its folder; the
/// compiler's closures and state machines are nested in the type they were written in.
/// </summary>
public static class TypeDependencies
{
    /// <summary>The folder of a namespace of the game ("." for PowderRun itself), or null outside the game.</summary>
    public static string? folderOf(string? ns)
    {
        if (ns == null || (ns != "PowderRun" && !ns.StartsWith("PowderRun.", StringComparison.Ordinal))) return null;
        if (ns == "PowderRun") return ".";
        return ns["PowderRun.".Length..].Replace('.', '/').ToLowerInvariant();
    }

    static readonly Dictionary<short, OpCode> opCodes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(static f => (OpCode)f.GetValue(null)!).ToDictionary(static o => o.Value);

    /// <summary>Folder → folders it uses, each with one example ("Type uses Type") for the messages.</summary>
    public static Dictionary<string, Dictionary<string, string>> folders(Assembly game)
    {
        var deps = new Dictionary<string, Dictionary<string, string>>();
        foreach (var type in game.GetTypes())
        {
            var outer = type;
            while (outer.DeclaringType != null) outer = outer.DeclaringType;
            var from = folderOf(outer.Namespace);
            if (from == null) continue;
            if (!deps.TryGetValue(from, out var to)) deps[from] = to = new Dictionary<string, string>();
            void use(Type? t)
            {
                if (t == null) return;
                if (t.HasElementType) { use(t.GetElementType()); return; }
                if (t.IsGenericType && !t.IsGenericTypeDefinition) foreach (var a in t.GetGenericArguments()) use(a);
                if (t.IsGenericParameter) return;
                var o = t;
                while (o.DeclaringType != null) o = o.DeclaringType;
                var folder = folderOf(o.Namespace);
                if (folder != null && folder != from) to.TryAdd(folder, outer.FullName + " uses " + o.FullName);
            }
            use(type.BaseType);
            foreach (var i in type.GetInterfaces()) use(i);
            foreach (var a in type.GetCustomAttributesData()) use(a.AttributeType);
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(all)) use(f.FieldType);
            foreach (var p in type.GetProperties(all)) use(p.PropertyType);
            foreach (var e in type.GetEvents(all)) use(e.EventHandlerType);
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m is MethodInfo mi) use(mi.ReturnType);
                foreach (var p in m.GetParameters()) use(p.ParameterType);
                MethodBody? body;
                try { body = m.GetMethodBody(); } catch (Exception e) when (e is InvalidOperationException or BadImageFormatException) { continue; }
                if (body == null) continue;
                foreach (var l in body.LocalVariables) use(l.LocalType);
                foreach (var member in referencedMembers(m, body)) { use(member as Type ?? member.DeclaringType); if (member is FieldInfo fi) use(fi.FieldType); }
            }
        }
        return deps;
    }

    /// <summary>The types, methods and fields a method body names (calls, field access, casts, new objects, tokens).</summary>
    static List<MemberInfo> referencedMembers(MethodBase m, MethodBody body)
    {
        var found = new List<MemberInfo>();
        var il = body.GetILAsByteArray();
        if (il == null) return found;
        var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short code = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            if (!opCodes.TryGetValue(code, out var op)) break;
            i += op.Size;
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    try
                    {
                        var member = m.Module.ResolveMember(token, typeArgs, methodArgs);
                        if (member != null) found.Add(member);
                    }
                    catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMemberException or BadImageFormatException) { }
                    i += 4;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                default: i += 4; break;
            }
        }
        return found;
    }
}
