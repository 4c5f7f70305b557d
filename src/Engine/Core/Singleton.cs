namespace Knotwick.Engine;

/// <summary>
/// The one component of a type that a scene keeps in a place of its own (a screen controller, a sound manager, a
/// service): claimed by the component under a <see cref="SingletonRule"/>, and read through the scene it belongs to,
/// so that each scene has its own and scenes side by side never see each other's.
/// </summary>
public static class Singleton
{
    /// <summary>
    /// <paramref name="component"/> claims its scene's place of type <typeparamref name="T"/> under
    /// <paramref name="rule"/>; true when it holds the place afterwards. A holder that was destroyed counts as none.
    /// </summary>
    public static bool Claim<T>(T component, SingletonRule rule) where T : Component
    {
        var scene = component.Scene;
        var held = scene.GetLocal<T>();
        bool taken = held is not null && held != component && !held.IsRemoved;
        if (taken && rule != SingletonRule.Replace)
        {
            if (rule == SingletonRule.KeepFirstDestroyLater) scene.Destroy(component.Entity);
            return false;
        }
        scene.SetLocal(component);
        if (rule == SingletonRule.KeepFirstDestroyLater) component.Entity.SurvivesScreenChanges = true;
        return true;
    }

    /// <summary>Gives the place back when <paramref name="component"/> holds it (when it is destroyed, say).</summary>
    public static void Release<T>(T component) where T : Component
    {
        var scene = component.Scene;
        if (scene.GetLocal<T>() == component) scene.SetLocal<T>(null);
    }

    /// <summary>The component holding the place of <typeparamref name="T"/> in <paramref name="scene"/>; it may have been destroyed since.</summary>
    public static T? In<T>(Scene? scene) where T : Component => scene?.GetLocal<T>();

    /// <summary>The holder in the <see cref="Scene.Current"/> scene of this thread.</summary>
    public static T? Current<T>() where T : Component => Scene.Current?.GetLocal<T>();

    /// <summary>
    /// Puts <paramref name="component"/> in its scene's place of <typeparamref name="T"/> whatever held it (a test's or a
    /// tool's stand-in); null empties the place in the <see cref="Scene.Current"/> scene.
    /// </summary>
    public static void Set<T>(T? component) where T : Component
    {
        if (component is not null) component.Scene.SetLocal(component);
        else Scene.Current?.SetLocal<T>(null);
    }
}
