/*
 * Works out by reflection which fields and properties of a component type may be written from
 * template files, and reads and writes them. Build walks a type's inheritance chain; Of caches
 * that list per type, and Find derives a by-name table from it. The loader calls Find, then
 * ValueType to know what to convert the JSON value to, then Set. Both caches are concurrent
 * dictionaries, so lookups may come from several threads.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Knotwick.Engine;

/// <summary>
/// The authored data of a component type: public instance fields (unless marked <see cref="NotSerializedAttribute"/>),
/// non-public fields marked <see cref="SerializedAttribute"/>, and properties marked <see cref="SerializedAttribute"/>.
/// Template files set these by name; cloning copies them.
/// </summary>
public static class AuthoredMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<MemberInfo>> Cache = new();
    // by name, for template files: a field set is one lookup, not a search of the list
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> ByName = new();

    public static IReadOnlyList<MemberInfo> Of(Type type) => Cache.GetOrAdd(type, Build);

    public static MemberInfo? Find(Type type, string name) =>
        ByName.GetOrAdd(type, static t =>
        {
            var byName = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
            foreach (var m in Of(t)) byName.TryAdd(m.Name, m);
            return byName;
        }).TryGetValue(name, out var found) ? found : null;

    public static Type ValueType(MemberInfo m) => m switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw new InvalidOperationException()
    };

    public static object? Get(MemberInfo m, object target) => m switch
    {
        FieldInfo f => f.GetValue(target),
        PropertyInfo p => p.GetValue(target),
        _ => null
    };

    /// <summary>
    /// An exception from a property setter arrives wrapped in TargetInvocationException, so callers
    /// look at its inner exception for the message.
    /// </summary>
    public static void Set(MemberInfo m, object target, object? value)
    {
        switch (m)
        {
            case FieldInfo f: f.SetValue(target, value); break;
            case PropertyInfo p: p.SetValue(target, value); break;
        }
    }

    private static IReadOnlyList<MemberInfo> Build(Type type)
    {
        var list = new List<MemberInfo>();
        var seen = new HashSet<string>();
        // Runs from the most derived type upwards, and DeclaredOnly gives each level its own
        // members alone. With seen, the nearest declaration of a name wins: if a class and its
        // base both declare speed, the class's one is listed.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                // Skips the backing fields of auto-properties; such a property takes part through
                // its own attribute below.
                if (f.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() is not null) continue;
                bool authored = f.IsPublic ? f.GetCustomAttribute<NotSerializedAttribute>() is null
                                           : f.GetCustomAttribute<SerializedAttribute>() is not null;
                if (authored && seen.Add(f.Name)) list.Add(f);
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (p.GetCustomAttribute<SerializedAttribute>() is null || !p.CanRead || !p.CanWrite) continue;
                if (seen.Add(p.Name)) list.Add(p);
            }
        }
        return list;
    }
}
