namespace Knotwick.Engine;

/// <summary>
/// A stretch of code that works on one scene: while it lasts, <see cref="Scene.Current"/> on this thread is that
/// scene. Made by <see cref="Scene.Enter"/>; disposing it gives the thread back the scene it had before.
/// </summary>
public readonly struct SceneScope : IDisposable
{
    private readonly Scene? _previous;
    private readonly bool _entered;

    internal SceneScope(Scene? previous, bool entered)
    {
        _previous = previous;
        _entered = entered;
    }

    public void Dispose()
    {
        if (_entered) Scene.Leave(_previous);
    }
}
