namespace Knotwick.Engine;

/// <summary>
/// The components of one type in a scene's tree, kept from frame to frame and looked for again only when the tree
/// has changed (an entity or component made, moved, switched on or off, or removed): what a frame asks of the tree
/// every frame without walking it every frame. The list is the tree's order; it may hold components switched off
/// since, so test each as you use it.
/// </summary>
public sealed class ComponentQuery<T> where T : class
{
    private readonly bool _includeInactive;
    private readonly List<T> _found = new();
    private Scene? _scene;
    private int _version;

    /// <param name="includeInactive">Whether components on entities switched off count too.</param>
    public ComponentQuery(bool includeInactive = false) => _includeInactive = includeInactive;

    /// <summary>The components of type <typeparamref name="T"/> in <paramref name="scene"/>'s tree.</summary>
    public IReadOnlyList<T> In(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene) || scene.TreeVersion != _version)
        {
            scene.Root.GetComponentsInChildren(_found, _includeInactive);
            _scene = scene;
            _version = scene.TreeVersion;
        }
        return _found;
    }
}
