/*
 * Maps a component class's simple name, without namespace, to its type. Find answers from the
 * table and, on a miss, scans the assemblies loaded so far and looks again; Register adds a type
 * by hand. An assembly loaded later is picked up by the next miss.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Knotwick.Engine;

/// <summary>Finds component types by their code name for template files.</summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> ByName = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly object Gate = new();

    public static void Register(Type t)
    {
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) throw new ArgumentException($"{t.Name} is not a concrete component");
        // Replaces an earlier entry of the same name, while the scan's TryAdd leaves an existing
        // one alone, so a registered type wins.
        ByName[t.Name] = t;
    }

    public static Type? Find(string name)
    {
        if (ByName.TryGetValue(name, out var t)) return t;
        ScanLoadedAssemblies();
        return ByName.TryGetValue(name, out t) ? t : null;
    }

    private static void ScanLoadedAssemblies()
    {
        lock (Gate)
        {
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                // Marked before the checks below, so an assembly is inspected only once, even when
                // it holds no components.
                if (asm.IsDynamic || !Scanned.Add(asm)) continue;
                if (!References(asm)) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(x => x is not null).ToArray()!; }
                foreach (var t in types)
                    if (t is { IsAbstract: false, IsClass: true } && typeof(Component).IsAssignableFrom(t))
                        ByName.TryAdd(t.Name, t);
            }
        }
    }

    private static bool References(Assembly asm)
    {
        var engine = typeof(Component).Assembly;
        if (asm == engine) return true;
        return asm.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name);
    }
}
