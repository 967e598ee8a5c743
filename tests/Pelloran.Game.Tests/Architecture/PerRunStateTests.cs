/*
 * Walks the types of the engine, game and content assemblies by reflection and reports static
 * fields that could carry a value from one run into another. A field passes when it is a constant,
 * when ProcessWide names it, or when it is readonly and MayChange does not count its type as
 * changeable. Names matched on the way are remembered, so that after the walk a list entry that
 * matched nothing is reported too. The findings are gathered first and shown in a single
 * assertion, so one failure lists them together.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Game.Tests.Architecture;

/// <summary>
/// Holds the rule that a run's values live on its host: no static field of the engine, the game or the content may
/// change during a run, so two hosts side by side never share one. A field that can is either a <see cref="RunLocal{T}"/>
/// (held by each host) or named below with the reason it serves the whole process.
/// </summary>
public sealed class PerRunStateTests
{
    /// <summary>Static fields that may change, by "Type.field", each serving the whole process, never one run.</summary>
    private static readonly (string Field, string Reason)[] ProcessWide =
    [
        ("EngineHost.t_running", "which host runs a frame on this thread: a thread static, set and put back around each frame, step and boot"),
        ("EngineHost.s_ambient", "which host this flow of work belongs to: an AsyncLocal, so each test's flow has its own"),
        ("RunSlots.s_count", "hands out the slot numbers of RunLocal values, once per value, atomically"),
        ("Log.ProcessSinks", "lines written where no host is current (the collector's thread); locked"),
        ("AsyncDiagnostics._installed", "the unobserved-task hook is the process's; installed once, atomically"),
        ("AsyncDiagnostics.UnobservedFault", "raised from the collector's thread, which serves the whole process"),
        ("SoundManager.s_lastId", "play handles are unique across every manager of the process; atomic, only uniqueness matters"),
        ("ColliderState._nextId", "collider ids only order a pair's two sides; atomic, only uniqueness matters"),
        ("UiSystem.<ScreenRay>k__BackingField", "set once to a function that asks the current host's main camera"),
        ("UiSystem.<BeforeWorldHitTest>k__BackingField", "set once to a function that turns the current host's world canvases"),
        ("LayerMask.Names", "the named layers, the same for every run; locked"),
        ("OverrideCache.Cache", "which callbacks a behaviour type overrides, found by reflection; locked"),
        ("AppLoadHooks.Cache", "the load hooks of an assembly, found by reflection; locked"),
        ("Mesh.PrimitiveCache", "the shared read-only primitive meshes, built once; locked"),
        ("Physics._scratchColliders", "a query's scratch list: a thread static"),
        ("Physics._scratchShapes", "a query's scratch list: a thread static"),
        ("Physics._scratchHits", "a query's scratch list: a thread static"),
        ("Physics._scratchNear", "a query's scratch list: a thread static"),
        ("FlowBox`1.t_kept", "finished flows' empty boxes, kept for the next flow of that method: a thread static"),
        ("PhysicsWorld.Worlds", "each host's physics world, keyed by the host"),
        ("LevelTables.s_workers", "worker tables read once per process from content that nothing changes; thread-safe"),
        ("ServiceOptions.Keys", "the table of option names and their setters, filled when the type loads and only read"),
        ("GameClips.s_effects", "the table of effect builders, filled when the type loads and only read"),
        ("GameClips.s_music", "the table of music builders, filled when the type loads and only read"),
        ("GameClips.s_built", "clips built once from that table and shared read-only; locked"),
        ("MissionIcons.s_sprites", "icons drawn once and shared read-only; locked"),
        ("MudTexture.s_patterns", "the washes' dirt pictures, worked out once and only copied from; thread-safe"),
        ("AreaBuilders.s_table", "the table of map anchor builders, filled when the type loads and only read"),
        ("RewardScrapYardTemplates.Groups", "authored pile settings of the reward yards, never changed"),
        ("ScrapSceneContent.OtherYards", "authored pile settings of the other yards, never changed"),
        ("GameAnalytics._progressEventConvertMap", "the table of progression names, filled when the type loads and only read"),
        ("StorageBuildingDemoScene.Anchors", "the demonstration scene's authored anchors, immutable records"),
        ("UpgradeDialogTemplate.Entries", "the upgrade dialog's authored rows, immutable records"),
        ("ScrapYardNPCSequencer.s_noYards", "the empty list an area without yards hands out; nothing adds to it"),
    ];

    /// <summary>
    /// Each assembly is picked through a type that lives in it. An assembly that is not named here
    /// is not searched, and a ProcessWide entry for one of its fields would be reported as matching
    /// nothing.
    /// </summary>
    private static readonly Assembly[] Assemblies = [typeof(EngineHost).Assembly, typeof(DataStore).Assembly, typeof(ContentRoot).Assembly];

    [Fact]
    public void No_static_field_holds_a_value_of_one_run()
    {
        // Entries use the type's simple name, without namespace or declaring type, and a generic
        // type keeps its arity mark, as in "FlowBox`1.t_kept". The comparison is ordinal, so
        // letter case counts.
        var allowed = ProcessWide.Select(p => p.Field).ToHashSet(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var violations = new List<string>();
        foreach (var type in Assemblies.SelectMany(a => a.GetTypes()))
        {
            // Closure classes keep their cached delegates in static fields that are not readonly.
            // Without this skip, a lambda that captures nothing would show up as run state.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.Contains('<')) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A constant has no storage to change. Only names that begin with "<>" are
                // skipped: the backing field of a static auto-property begins with "<" and the
                // property's name, as in "<ScreenRay>k__BackingField", so it is still judged and
                // needs an entry if it can be set.
                if (field.IsLiteral || field.Name.StartsWith("<>", StringComparison.Ordinal)) continue;
                var name = $"{type.Name}.{field.Name}";
                // The list is asked before the field's type, so an entry is marked as seen even
                // when the field would have passed by itself. The check for stale entries below
                // relies on that.
                if (allowed.Contains(name)) { seen.Add(name); continue; }
                // A field that is not readonly is reported whatever its type, since even an int
                // can be assigned again. A readonly one is reported only when its type can change
                // inside.
                if (field.IsInitOnly && !MayChange(field.FieldType)) continue;
                violations.Add($"{type.FullName}.{field.Name} ({field.FieldType.Name}{(field.IsInitOnly ? ", readonly" : "")})");
            }
        }
        // Renaming or removing a listed field fails the test until its entry follows, so an old
        // entry cannot quietly excuse a later field of the same name.
        foreach (var (field, reason) in ProcessWide)
            if (!seen.Contains(field)) violations.Add($"list entry {field} ({reason}) no longer matches a field: remove it");

        Assert.True(violations.Count == 0,
            "static fields that can change during a run: put the value on the host or in a RunLocal<T>, or list it with its reason:\n"
            + string.Join("\n", violations));
    }

    // A readonly field still holds run state when what it points to can change: a collection, a holder of one run's value.
    private static bool MayChange(Type type)
    {
        // A RunLocal field is one shared key, while the value behind it is held by each host, so
        // the value's own type does not matter here.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(RunLocal<>)) return false;
        // Arrays are settled here because every array implements ICollection and would otherwise
        // count below. Only the element type decides: string[], int[] and arrays of tuples pass,
        // while an array of any other class counts as changeable, and so does int[][], whose
        // elements are arrays.
        if (type.IsArray) return type.GetElementType() is { IsClass: true } element && element != typeof(string);
        // A Lazy is judged by the value it will hold: Lazy<string> passes, Lazy<List<int>> does
        // not.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Lazy<>)) return MayChange(type.GetGenericArguments()[0]);
        // AsyncLocal is no collection, so without this line it would fall through to false
        // although its value is set while running.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(AsyncLocal<>)) return true;
        // The field's declared type is asked, not the object stored in it. List<T> matches the
        // first test; HashSet<T> lacks the non-generic ICollection and is caught by the second. A
        // type that matches none of the three, such as string, passes.
        return typeof(ICollection).IsAssignableFrom(type)
            || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>) && !type.IsArray)
            || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
    }
}
