using System.Diagnostics.CodeAnalysis;

namespace Knotwick.Engine;

/// <summary>
/// The one test for "absent": null, destroyed, or removed with its parent. Game rules use it
/// instead of comparing with null, because a destroyed entity is still an object.
/// </summary>
public static class ExistsExtensions
{
    public static bool Exists([NotNullWhen(true)] this Entity? e) => e is not null && !e.IsRemoved;
    public static bool Exists([NotNullWhen(true)] this Component? c) => c is not null && !c.IsRemoved;
}
