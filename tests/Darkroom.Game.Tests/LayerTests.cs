/*
 * Checks that the game's folders depend only downward, using two independent scans that share the
 * Layers table and MayUse. The compiled scan sends each type through TypesNamedBy, which takes its
 * signatures directly and its method bodies through TypesInBody and TypesOf; Unwrap then splits
 * the results and FolderOf turns them into folder pairs. The source scan matches qualified names
 * in the text instead. A third test keeps the table complete, because a folder missing from it has
 * no layer and MayUse refuses it in both directions.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Darkroom.Game.Hub;
using Xunit;

namespace Darkroom.Game.Tests;

/// <summary>
/// The game's folders are layers: a folder uses the folders of the layers below its own and nothing else.
/// Checked in the compiled code (every type a signature or a method body names) and in the sources (using
/// lines and qualified names, which also catch constants the compiler copies into the using code).
/// </summary>
public sealed partial class LayerTests
{
    /// <summary>Bottom to top. docs/ARCHITECTURE.md shows the same table.</summary>
    private static readonly string[][] Layers =
    [
        ["Services"],
        ["Storage", "Camera", "Audio", "Publisher"],
        ["RenderClient", "Effects", "Puzzle", "Reviews", "Economy"],
        ["Session"],
        ["Books"],
        ["Content", "Drawing"],
        ["Tutorials"],
        ["Hub"],
        ["Scenes"],
        ["Shell"],
    ];

    private const string Root = "Darkroom.Game";

    /// <summary>
    /// Captures only the first segment after the root, so Darkroom.Game.Hub.Something gives Hub. It
    /// runs over raw text, so a name inside a comment or a string counts too.
    /// </summary>
    [GeneratedRegex(@"\bDarkroom\.Game\.(\w+)")]
    private static partial Regex GameNamespace();

    [Fact]
    public void The_compiled_game_uses_only_lower_layers()
    {
        var edges = new HashSet<(string From, string To)>();
        foreach (var type in typeof(GameManager).Assembly.GetTypes())
        {
            // A type outside the game's subfolder namespaces has no folder and is skipped.
            // Closures and iterators are nested types, which report the namespace of the type
            // around them, so their use is charged to the right folder.
            if (FolderOf(type) is not { } from) continue;
            foreach (var used in TypesNamedBy(type).SelectMany(Unwrap))
                if (FolderOf(used) is { } to && to != from) edges.Add((from, to));
        }

        // the scan sees through signatures, method bodies and the compiler's closures and iterators
        Assert.Contains(("Hub", "Books"), edges);
        // Known pairs must be present, otherwise a scan that found nothing would pass the
        // emptiness check below.
        Assert.Contains(("Scenes", "Drawing"), edges);
        Assert.Contains(("Drawing", "RenderClient"), edges);
        Assert.Empty(edges.Where(e => !MayUse(e.From, e.To)).Select(e => $"{e.From} uses {e.To}").Order());
    }

    [Fact]
    public void The_sources_name_only_lower_layers()
    {
        var wrong = new List<string>();
        var game = Path.Combine(RepositoryRoot(), "src", Root);
        foreach (var file in Directory.GetFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(game, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            // A file directly in the project folder splits into one part and belongs to no layer;
            // build output is skipped as well.
            if (parts.Length < 2 || parts[0] is "bin" or "obj") continue;
            var from = parts[0];
            foreach (Match m in GameNamespace().Matches(File.ReadAllText(file)))
            {
                // A segment that is no listed folder gets layer -1, so MayUse refuses it and the
                // name is reported.
                var to = Folder(m.Groups[1].Value);
                if (to != from && !MayUse(from, to)) wrong.Add($"{relative} names {Root}.{m.Groups[1].Value}");
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Every_folder_of_the_game_has_its_layer()
    {
        var game = Path.Combine(RepositoryRoot(), "src", Root);
        // Only directories holding at least one source file, at any depth, need a place in the
        // table.
        var folders = Directory.GetDirectories(game)
            .Where(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories).Any())
            .Select(d => Path.GetFileName(d)).Where(f => f is not ("bin" or "obj"));
        var unplaced = folders.Where(f => LayerOf(f) < 0).ToList();
        Assert.Empty(unplaced);
    }

    /// <summary>
    /// The comparison is strict, so folders sharing a layer may not use each other: Hub (7) may use
    /// Books (4), but Storage and Camera are both 1 and are refused. Callers must drop pairs within
    /// one folder first, since those would fail here too.
    /// </summary>
    private static bool MayUse(string from, string to)
    {
        var (a, b) = (LayerOf(from), LayerOf(to));
        return a >= 0 && b >= 0 && b < a;
    }

    /// <summary>
    /// Gives the row index counted from the bottom, or -1 for a folder that no row lists.
    /// </summary>
    private static int LayerOf(string folder) => Array.FindIndex(Layers, layer => layer.Contains(folder));

    // the camera folder's namespace is CameraFitting, so that it does not hide the engine's Camera
    private static string Folder(string namespaceSegment) => namespaceSegment == "CameraFitting" ? "Camera" : namespaceSegment;

    private static string? FolderOf(Type type)
    {
        var ns = type.Namespace;
        // The added dot keeps out the bare root namespace and any longer name that merely begins
        // with the same letters.
        if (ns == null || !ns.StartsWith(Root + ".", StringComparison.Ordinal)) return null;
        return Folder(ns[(Root.Length + 1)..].Split('.')[0]);
    }

    /// <summary>
    /// Reduces a constructed type to the plain types it mentions, because the namespace of a List
    /// or an array says nothing about its elements. Dictionary&lt;string, Foo[]&gt; gives the open
    /// Dictionary, string and Foo.
    /// </summary>
    private static IEnumerable<Type> Unwrap(Type type)
    {
        if (type.HasElementType) return Unwrap(type.GetElementType()!);
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
            return Unwrap(type.GetGenericTypeDefinition()).Concat(type.GetGenericArguments().SelectMany(Unwrap));
        return [type];
    }

    private static IEnumerable<Type> TypesNamedBy(Type type)
    {
        // DeclaredOnly charges an inherited member to the type that declares it, not to each
        // subclass, while NonPublic brings in private members.
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        if (type.BaseType != null) yield return type.BaseType;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var f in type.GetFields(declared)) yield return f.FieldType;
        foreach (var p in type.GetProperties(declared)) yield return p.PropertyType;
        foreach (var e in type.GetEvents(declared))
            if (e.EventHandlerType != null) yield return e.EventHandlerType;
        // Constructors are not among GetMethods and have to be added; property and event accessors
        // already are, so their bodies get read here.
        foreach (var method in type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared)))
        {
            if (method is MethodInfo info) yield return info.ReturnType;
            foreach (var p in method.GetParameters()) yield return p.ParameterType;
            // Abstract and interface methods without an implementation have no body to walk.
            if (method.GetMethodBody() is not { } body) continue;
            foreach (var local in body.LocalVariables) yield return local.LocalType;
            foreach (var used in TypesInBody(method, body.GetILAsByteArray() ?? [])) yield return used;
        }
    }

    /// <summary>
    /// Opcode lookup for TypesInBody: the first table is indexed by a single-byte opcode, the
    /// second by the byte that follows an 0xfe prefix.
    /// </summary>
    private static readonly OpCode[] OneByteCodes = new OpCode[0x100];
    private static readonly OpCode[] TwoByteCodes = new OpCode[0x100];

    static LayerTests()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var code = (OpCode)field.GetValue(null)!;
            // Value is a signed short, so two-byte codes are negative until cast: ceq is -511,
            // which becomes 0xfe01 and lands in slot 1 of the second table.
            var value = (ushort)code.Value;
            if (value < 0x100) OneByteCodes[value] = code;
            else if ((value & 0xff00) == 0xfe00) TwoByteCodes[value & 0xff] = code;
        }
    }

    // walks the instructions of one body and resolves every type, field and method token they carry
    private static IEnumerable<Type> TypesInBody(MethodBase method, byte[] il)
    {
        // A token inside generic code may refer to the type parameters of its class or method, and
        // ResolveMember needs these arguments to resolve it.
        var typeArguments = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            var code = il[at] == 0xfe ? TwoByteCodes[il[at + 1]] : OneByteCodes[il[at]];
            // Moves past the opcode to its operand. Each case below must then advance by exactly
            // the operand's size, or the next read would take operand bytes for an instruction.
            at += code.Size;
            switch (code.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    var member = method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArguments, methodArguments);
                    foreach (var used in TypesOf(member)) yield return used;
                    at += 4;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch stores a count and then that many four-byte offsets, so three
                    // targets take 4 + 12 = 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                // The remaining operands, such as long branches, 32-bit integers, string tokens
                // and short floats, take four bytes.
                default:
                    at += 4;
                    break;
            }
        }
    }

    /// <summary>
    /// Lists the types a resolved member brings with it, so a call also counts its owner,
    /// parameters and return type. A null member matches no case and gives nothing.
    /// </summary>
    private static IEnumerable<Type> TypesOf(MemberInfo? member)
    {
        switch (member)
        {
            case Type type:
                yield return type;
                break;
            case FieldInfo field:
                if (field.DeclaringType != null) yield return field.DeclaringType;
                yield return field.FieldType;
                break;
            case MethodBase method:
                if (method.DeclaringType != null) yield return method.DeclaringType;
                if (method is MethodInfo info)
                {
                    yield return info.ReturnType;
                    // The type argument of a generic call may appear nowhere else in the body's
                    // tokens, as Bar in Make<Bar>().
                    if (info.IsGenericMethod)
                        foreach (var argument in info.GetGenericArguments()) yield return argument;
                }
                foreach (var p in method.GetParameters()) yield return p.ParameterType;
                break;
        }
    }

    /// <summary>
    /// Climbs from the test output directory to the first one containing the solution file, and
    /// throws once it has passed the top of the drive.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Darkroom.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}
