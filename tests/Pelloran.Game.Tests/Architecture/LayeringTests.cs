using System.Reflection;
using System.Reflection.Emit;
using System.Text;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Game.Tests.Architecture;

/// <summary>
/// Holds the floors of the code: the engine never uses the game, a game folder never uses a folder on a higher
/// floor, and game code reaches files, the system clock and the process environment only through the engine's
/// storage and clock services. It reads the compiled assemblies, method bodies included, so a reach hidden in a
/// lambda, an async method or a local function counts against the type that wrote it.
/// </summary>
public sealed class LayeringTests
{
    /// <summary>
    /// The game's folders and their floors, lowest first: a namespace may use its own floor and the ones below it.
    /// A file's namespace is its folder's; the service kit keeps the names its maker gave it (".*": any under it).
    /// </summary>
    private static readonly (string Folder, string Namespace, int Floor)[] Floors =
    [
        ("", "Pelloran", 0),                                  // GameInfo, the build's fixed facts
        ("core", "Pelloran.Core", 0),                         // records, settings tables, sound, dialogs, notifications, utilities
        ("services/kit", "Ostrelle.*", 1),                    // the maker's service kit
        ("services/kit", "PilotKit", 1),
        ("services/kit", "PebbleRun.*", 1),
        ("services", "Pelloran.Services", 1),                 // ads, analytics, ad breaks, reward button, review prompt
        ("game", "Pelloran.Player", 2),                       // character, input, camera, HUD, golden items
        ("game/Game", "Pelloran.Player.Game", 2),
        ("city", "Pelloran.City", 3),                         // world map, blocks, linkers, roads, ferry, demonstration
        ("city/editor", "Pelloran.City.Editor", 3),           // island editor models
        ("scrap", "Pelloran.Scrap", 4),                       // yards, drops, buyer, broker, collector
        ("upgrades", "Pelloran.Upgrades", 5),                 // storage, workers
        ("minigames", "Pelloran.Minigames", 6),               // repair lots and the mini-games
        ("meta", "Pelloran.Meta", 7),                         // shop, daily tasks, chest box
        ("app", "Pelloran.App", 8),                           // start-up and the debug options, which reach every floor
    ];

    /// <summary>
    /// Reaches the game's rules force, and the reset hook that goes with the per-run state change. Each names the
    /// top-level type that reaches and what it reaches: a type's full name, or a namespace followed by ".*". An
    /// entry that matches nothing any more fails the test, so the list only shrinks with the code.
    /// </summary>
    private static readonly (string From, string To, string Reason)[] Allowed =
    [
        ("Pelloran.Scrap.CollectorController", "Pelloran.Upgrades.*",
            "the collector finds, reads and empties every open storage station, and flies their scrap as the stations' own pieces"),
        ("Pelloran.Scrap.ScrapGroup", "Pelloran.Meta.ShopDialogController",
            "a pile group puts the hammer away while the shop is open (ShopDialogController.IsShowing)"),
        ("Pelloran.Scrap.RewardScrapGroup", "Pelloran.Meta.ShopDialogController",
            "a reward group puts the hammer away while the shop is open (ShopDialogController.IsShowing)"),
        ("Pelloran.Scrap.ScrapAreaController", "Pelloran.Meta.ShopDialogController",
            "the older scrap area puts the hammer away while the shop is open (ShopDialogController.IsShowing)"),
        ("Pelloran.Upgrades.UpgradeDialog", "Pelloran.Meta.TutorialForceClickController",
            "the upgrade panel tells the step tutorial whether its hire lesson is over (TutorialForceClickController.TutorialBtnClicked)"),
        ("Pelloran.Player.PlayerShopBtns", "Pelloran.Meta.ShopDialogController",
            "the HUD's shop button opens the shop (ShopDialogController.Show)"),
        ("Pelloran.Minigames.TireTreeGroupController", "Pelloran.Meta.TutorialController",
            "the tire tree stand keeps the step tutorial's arrow hidden while its game runs (TutorialController.HideArrow)"),
        ("Ostrelle.Native.NativeUtilsPlugin_Stub", "System.IO.Path",
            "the device utilities' desktop stand-in names its cache folder under the machine's temp folder; it opens no file"),
    ];

    /// <summary>System types game code never touches: files go through the stores, time through the wall clock.</summary>
    private static readonly HashSet<string> ForbiddenSystemTypes =
    [
        "System.IO.File", "System.IO.Directory", "System.IO.FileInfo", "System.IO.DirectoryInfo",
        "System.IO.FileSystemInfo", "System.IO.FileStream", "System.IO.FileSystemWatcher", "System.IO.DriveInfo",
        "System.IO.RandomAccess", "System.Environment",
    ];

    /// <summary>Single members of otherwise harmless system types that read the file system or the system clock.</summary>
    private static readonly HashSet<string> ForbiddenSystemMembers =
    [
        "System.DateTime.get_Now", "System.DateTime.get_UtcNow", "System.DateTime.get_Today",
        "System.DateTimeOffset.get_Now", "System.DateTimeOffset.get_UtcNow", "System.TimeProvider.get_System",
        "System.IO.Path.GetTempPath", "System.IO.Path.GetTempFileName", "System.IO.Path.GetFullPath",
    ];

    private static readonly Assembly EngineAssembly = typeof(EngineHost).Assembly;
    private static readonly Assembly GameAssembly = typeof(DataStore).Assembly;

    [Fact]
    public void Engine_and_game_floors_only_reach_down_and_the_game_never_reaches_the_system_directly()
    {
        var violations = new SortedSet<string>(StringComparer.Ordinal);
        var used = new HashSet<(string From, string To)>();

        foreach (var reach in Reaches(EngineAssembly))
            if (reach.Target.Assembly == GameAssembly)
                violations.Add($"engine {reach.Describe()}");

        foreach (var reach in Reaches(GameAssembly))
        {
            var from = TopLevel(reach.Source);
            var fromFloor = FloorOf(from.Namespace);
            var target = TopLevel(reach.Target);
            if (target.Assembly == GameAssembly)
            {
                if (from.Namespace is null || target.Namespace is null) continue;
                var toFloor = FloorOf(target.Namespace);
                if (fromFloor is null) violations.Add($"{from.FullName}: namespace {from.Namespace} has no floor in the table");
                else if (toFloor is null) violations.Add($"{target.FullName}: namespace {target.Namespace} has no floor in the table");
                else if (toFloor > fromFloor && !IsAllowed(from, target, used))
                    violations.Add($"floor {fromFloor} -> {toFloor}: {reach.Describe()}");
            }
            else if (IsForbiddenSystemReach(reach) && !IsAllowed(from, target, used))
                violations.Add($"system: {reach.Describe()}");
        }

        foreach (var (from, to, reason) in Allowed)
            if (!used.Contains((from, to)))
                violations.Add($"allow-list entry {from} -> {to} ({reason}) no longer matches anything: remove it");

        Assert.True(violations.Count == 0,
            $"{violations.Count} reach(es) break the floors:\n" + string.Join("\n", violations));
    }

    [Fact]
    public void Each_game_file_declares_the_namespace_of_its_folder()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Pelloran.Game");
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            var folder = Path.GetDirectoryName(relative)!.Replace('\\', '/');
            var declared = File.ReadLines(file)
                .Select(l => l.Trim())
                .Where(l => l.StartsWith("namespace ", StringComparison.Ordinal))
                .Select(l => l["namespace ".Length..].TrimEnd(';', ' ', '{'))
                .ToArray();
            var expected = Floors.Where(r => r.Folder == folder).Select(r => r.Namespace).ToArray();
            if (expected.Length == 0) wrong.Add($"{relative}: folder '{folder}' has no row in the floor table");
            else if (declared.Length == 0) wrong.Add($"{relative}: declares no namespace");
            else foreach (var ns in declared)
                if (!expected.Any(e => Matches(ns, e)))
                    wrong.Add($"{relative}: namespace {ns}, but its folder's is {string.Join(" or ", expected)}");
        }
        Assert.True(wrong.Count == 0, $"{wrong.Count} file(s) outside their folder's namespace:\n" + string.Join("\n", wrong));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pelloran.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Pelloran.slnx above {AppContext.BaseDirectory}");
    }

    private static bool IsAllowed(Type from, Type target, HashSet<(string, string)> used)
    {
        foreach (var (f, to, _) in Allowed)
        {
            if (f != from.FullName) continue;
            var matches = to.EndsWith(".*", StringComparison.Ordinal)
                ? InNamespace(target.Namespace, to[..^2])
                : to == target.FullName;
            if (!matches) continue;
            used.Add((f, to));
            return true;
        }
        return false;
    }

    private static bool IsForbiddenSystemReach(Reach reach)
    {
        var target = TopLevel(reach.Target);
        if (target.FullName is { } name && ForbiddenSystemTypes.Contains(name)) return true;
        if (reach.Member is MethodBase method && method.DeclaringType?.FullName is { } owner)
        {
            if (ForbiddenSystemMembers.Contains(owner + "." + method.Name)) return true;
            // A stream reader or writer built on a path opens the file itself.
            if (method is ConstructorInfo && owner is "System.IO.StreamReader" or "System.IO.StreamWriter"
                && method.GetParameters() is [{ ParameterType: var first }, ..] && first == typeof(string))
                return true;
        }
        return false;
    }

    private static int? FloorOf(string? ns)
    {
        foreach (var row in Floors)
            if (Matches(ns, row.Namespace)) return row.Floor;
        return null;
    }

    /// <summary>A namespace of the table: exactly, or anywhere under a row that ends in ".*".</summary>
    private static bool Matches(string? ns, string row) =>
        row.EndsWith(".*", StringComparison.Ordinal) ? InNamespace(ns, row[..^2]) : ns == row;

    private static bool InNamespace(string? ns, string prefix) =>
        ns is not null && (ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal));

    /// <summary>Nested and compiler-generated types (closures, state machines) count as the type that declares them.</summary>
    private static Type TopLevel(Type type)
    {
        while (type.HasElementType) type = type.GetElementType()!;
        if (type.IsGenericParameter) return type;
        while (type.DeclaringType is { } outer) type = outer;
        return type;
    }

    /// <summary>One use of a type: who (type and member) used what, and through which member when known.</summary>
    private readonly record struct Reach(Type Source, string Where, Type Target, MemberInfo? Member)
    {
        public string Describe()
        {
            var what = Member is null || Member is Type ? Target.FullName : $"{Member.DeclaringType?.FullName}.{Member.Name}";
            if (Member is not null && Member is not Type && TopLevel(Member.DeclaringType ?? Target) != TopLevel(Target))
                what = $"{Target.FullName} (through {what})";
            return $"{TopLevel(Source).FullName}.{Where} uses {what}";
        }
    }

    private static IEnumerable<Reach> Reaches(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            var found = new List<Reach>();
            void Add(string where, Type? t, MemberInfo? member = null)
            {
                foreach (var part in Parts(t)) found.Add(new Reach(type, where, part, member));
            }

            Add("(base)", type.BaseType);
            foreach (var i in type.GetInterfaces()) Add("(interface)", i);
            foreach (var a in type.CustomAttributes) Add("(attribute)", a.AttributeType);
            foreach (var f in type.GetFields(all)) Add(f.Name, f.FieldType);
            foreach (var p in type.GetProperties(all)) Add(p.Name, p.PropertyType);
            foreach (var e in type.GetEvents(all)) Add(e.Name, e.EventHandlerType);
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                var where = ShortName(type, m);
                if (m is MethodInfo mi) Add(where, mi.ReturnType);
                foreach (var p in m.GetParameters()) Add(where, p.ParameterType);
                foreach (var a in m.CustomAttributes) Add(where, a.AttributeType);
                var body = m.GetMethodBody();
                if (body is null) continue;
                foreach (var local in body.LocalVariables) Add(where, local.LocalType);
                foreach (var clause in body.ExceptionHandlingClauses)
                    if (clause.Flags == ExceptionHandlingClauseOptions.Clause) Add(where, clause.CatchType);
                foreach (var member in BodyMembers(m, body))
                {
                    Add(where, member as Type ?? member.DeclaringType, member);
                    if (member is MethodInfo { IsGenericMethod: true } generic)
                        foreach (var arg in generic.GetGenericArguments()) Add(where, arg, member);
                }
            }
            foreach (var r in found) yield return r;
        }
    }

    /// <summary>The member name a reader looks for: a lambda or state machine shows as the method it was written in.</summary>
    private static string ShortName(Type type, MethodBase m)
    {
        var nested = type;
        var path = new StringBuilder();
        while (nested.DeclaringType is not null)
        {
            path.Insert(0, nested.Name + "/");
            nested = nested.DeclaringType;
        }
        return path.Append(m.Name).ToString();
    }

    /// <summary>The type itself and every type it is built from: generic arguments, array elements.</summary>
    private static IEnumerable<Type> Parts(Type? type)
    {
        if (type is null) yield break;
        if (type.HasElementType)
        {
            foreach (var p in Parts(type.GetElementType())) yield return p;
            yield break;
        }
        if (type.IsGenericParameter) yield break;
        yield return type;
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
            foreach (var arg in type.GetGenericArguments())
                foreach (var p in Parts(arg)) yield return p;
    }

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static LayeringTests()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var code = (OpCode)field.GetValue(null)!;
            var value = (ushort)code.Value;
            if (value < 0x100) OneByte[value] = code;
            else if ((value & 0xff00) == 0xfe00) TwoByte[value & 0xff] = code;
        }
    }

    /// <summary>The members and types named by the tokens of a method body.</summary>
    private static IEnumerable<MemberInfo> BodyMembers(MethodBase method, MethodBody body)
    {
        var il = body.GetILAsByteArray();
        if (il is null) yield break;
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            var code = il[at] == 0xfe ? TwoByte[il[++at]] : OneByte[il[at]];
            at++;
            switch (code.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: at += 1; break;
                case OperandType.InlineVar: at += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: at += 8; break;
                case OperandType.InlineSwitch: at += 4 + 4 * BitConverter.ToInt32(il, at); break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                {
                    var token = BitConverter.ToInt32(il, at);
                    at += 4;
                    yield return module.ResolveMember(token, typeArgs, methodArgs)
                        ?? throw new InvalidOperationException($"token {token:x8} in {method.DeclaringType}.{method.Name}");
                    break;
                }
                default: at += 4; break; // InlineI, InlineBrTarget, InlineString, InlineSig, ShortInlineR
            }
        }
    }
}
