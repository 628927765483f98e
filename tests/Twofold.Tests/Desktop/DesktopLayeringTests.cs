using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Twofold.Desktop;

namespace Twofold.Tests.Platform;

/// <summary>
/// The host's folders (their namespaces) stand in layers, each using only those below it:
///   Storage, Audio  files and sound, which know nothing of the rest;
///   Services        the local ad and review services, which keep their answers through Storage;
///   Session         a game in a frame loop with its services and store, and what plays one: scripts, replays, dumps;
///   Cli             the command line: its options, the headless runs and the bot;
///   Window          the window, opened with the command line's options;
///   the root        the program, which picks between the two.
/// A loop between two folders means a type stands in the wrong one.
/// </summary>
public class DesktopLayeringTests
{
    private static readonly string[] Layers = ["Storage", "Audio", "Services", "Session", "Cli", "Window", ""];
    private static readonly Dictionary<string, string[]> Below = new()
    {
        ["Storage"] = [],
        ["Audio"] = [],
        ["Services"] = ["Storage"],
        ["Session"] = ["Storage", "Audio", "Services"],
        ["Cli"] = ["Storage", "Audio", "Services", "Session"],
        ["Window"] = ["Storage", "Audio", "Services", "Session", "Cli"],
        [""] = ["Storage", "Audio", "Services", "Session", "Cli", "Window"],
    };

    [Fact]
    public void The_host_folders_use_only_the_folders_below_them()
    {
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(Program).Assembly.GetTypes())
        {
            var from = Folder(type);
            if (from == null) continue;
            foreach (var used in Uses(type))
                if (Folder(used) is { } to && to != from && !Below[from].Contains(to))
                    wrong.Add($"{Name(from)} uses {Name(to)}: {type.FullName} -> {used.FullName}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    // A constant is copied where it is used and leaves no reference behind; the source still names its folder.
    [Fact]
    public void The_host_sources_name_only_the_folders_below_them()
    {
        var root = Path.Combine(Twofold.Tests.Packaging.NativeProgramTests.Repo, "src", "Twofold.Desktop");
        var named = new Regex(@"\b(?:using\s+Twofold\.Desktop\.|(?<![\w.])(?:Twofold\.Desktop\.)?)(" + string.Join('|', Layers.Where(l => l.Length > 0)) + @")[.;]");
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            var from = relative.Contains('/') ? relative[..relative.IndexOf('/')] : "";
            foreach (var (line, n) in File.ReadLines(file).Select((l, i) => (l, i + 1)))
            {
                var code = line.TrimStart();
                if (code.StartsWith("//", StringComparison.Ordinal)) continue;
                foreach (Match m in named.Matches(code))
                    if (m.Groups[1].Value is var to && to != from && !Below[from].Contains(to))
                        wrong.Add($"{relative}:{n} names {to}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void The_host_reads_its_services_through_their_interfaces()
    {
        // The rest of the host reads a service through its interface, whatever service stands behind it.
        var services = typeof(Program).Assembly.GetTypes()
            .Where(t => Folder(t) == "Services" && t.IsClass && t.GetInterfaces().Any(i => i.Namespace == "Twofold.Platform" || i.Namespace == "Twofold"))
            .ToHashSet();
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(Program).Assembly.GetTypes())
        {
            if (Folder(type) is null or "Services") continue;
            foreach (var cast in Casts(type))
                if (services.Contains(cast)) wrong.Add($"{type.FullName} casts to {cast.FullName}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static string Name(string folder) => folder.Length == 0 ? "the root" : folder;

    // The folder a host type stands in; null for a type of another assembly or one the compiler made at the top.
    private static string? Folder(Type type)
    {
        if (type.Assembly != typeof(Program).Assembly || type.Namespace is not { } ns) return null;
        if (ns == "Twofold.Desktop") return "";
        const string prefix = "Twofold.Desktop.";
        if (!ns.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var folder = ns[prefix.Length..].Split('.')[0];
        Assert.Contains(folder, Layers);
        return folder;
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // Every type a type names: its base and interfaces, its members' signatures, and what its code refers to.
    private static IEnumerable<Type> Uses(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null) return;
            if (t.HasElementType) Add(t.GetElementType());
            else if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                Add(t.GetGenericTypeDefinition());
                foreach (var a in t.GetGenericArguments()) Add(a);
            }
            else if (!t.IsGenericParameter) found.Add(t);
        }
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        foreach (var m in Methods(type))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            if (m.GetMethodBody() is not { } body) continue;
            foreach (var l in body.LocalVariables) Add(l.LocalType);
            foreach (var (_, member) in Operands(m, body)) Add(member as Type ?? member.DeclaringType);
        }
        return found;
    }

    // The types a type's code casts or tests an object against.
    private static IEnumerable<Type> Casts(Type type) =>
        Methods(type).Where(m => m.GetMethodBody() != null)
            .SelectMany(m => Operands(m, m.GetMethodBody()!))
            .Where(o => o.Code == OpCodes.Castclass || o.Code == OpCodes.Isinst || o.Code == OpCodes.Unbox_Any)
            .Select(o => o.Member as Type).OfType<Type>();

    internal static IEnumerable<MethodBase> Methods(Type type) =>
        type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));

    private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(c => c.Value);

    // The members and types the method's instructions name, with the instruction that names each.
    internal static IEnumerable<(OpCode Code, MemberInfo Member)> Operands(MethodBase method, MethodBody body)
    {
        var il = body.GetILAsByteArray() ?? [];
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            short value = il[i++];
            if (value == 0xfe) value = (short)(0xfe00 | il[i++]);
            var code = Codes[value];
            var size = code.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (code.OperandType is OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok)
                yield return (code, module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs)!);
            i += size;
        }
    }
}
