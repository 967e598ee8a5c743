using System.Reflection;

namespace Pelloran.Engine.Assets;

/// <summary>Finds and runs the <see cref="OnAppLoadAttribute"/> hooks of the app's assemblies.</summary>
public static class AppLoadHooks
{
    private static readonly Dictionary<Assembly, (MethodInfo Method, AppLoadPhase Phase)[]> Cache = new();

    /// <summary>
    /// Runs every hook of <paramref name="assemblies"/> phase by phase; within a phase assemblies go in the given
    /// order (engine, game, content) and hooks by type and method name. A throwing hook is logged and the rest run.
    /// </summary>
    public static int Run(IEnumerable<Assembly> assemblies)
    {
        var list = assemblies.Distinct().ToArray();
        var ran = 0;
        foreach (var phase in Enum.GetValues<AppLoadPhase>()) ran += RunPhase(list, phase);
        return ran;
    }

    /// <summary>Runs the hooks of one phase; returns how many ran.</summary>
    public static int RunPhase(IEnumerable<Assembly> assemblies, AppLoadPhase phase)
    {
        var ran = 0;
        foreach (var asm in assemblies.Distinct())
        {
            foreach (var (method, p) in HooksOf(asm))
            {
                if (p != phase) continue;
                ran++;
                try { method.Invoke(null, null); }
                catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"load hook {method.DeclaringType?.FullName}.{method.Name}"); }
            }
        }
        return ran;
    }

    /// <summary>The hooks of one assembly in their run order.</summary>
    public static IReadOnlyList<(MethodInfo Method, AppLoadPhase Phase)> HooksOf(Assembly assembly)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(assembly, out var hooks)) return hooks;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            var found = new List<(MethodInfo, AppLoadPhase)>();
            foreach (var type in types)
            {
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var attr = m.GetCustomAttribute<OnAppLoadAttribute>();
                    if (attr is null) continue;
                    if (m.GetParameters().Length != 0 || m.ContainsGenericParameters)
                        throw new InvalidOperationException($"load hook {type.FullName}.{m.Name} must be static and take no arguments");
                    found.Add((m, attr.Phase));
                }
            }
            hooks = found.OrderBy(h => h.Item1.DeclaringType!.FullName, StringComparer.Ordinal)
                .ThenBy(h => h.Item1.Name, StringComparer.Ordinal).ToArray();
            Cache[assembly] = hooks;
            return hooks;
        }
    }
}
