using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Reloads the level being played when its file or a prefab changes on disk (<c>--watch</c>): the loader forgets
/// what it read, and the game controller loads the level again. An edit that cannot be built leaves the last good
/// level in play and its error in <see cref="ErrorLine"/>, for the window to show, until an edit that can.
/// </summary>
public sealed class LevelHotReload
{
    private readonly GameController _game;
    private readonly ContentLoader _loader;
    private readonly LevelWatcher _watcher;

    public LevelHotReload(GameController game, ContentLoader loader, int level)
    {
        _game = game;
        _loader = loader;
        Level = level;
        var levelFile = loader.FileFor(GameController.PathOf(level));
        var prefabDir = Path.GetDirectoryName(loader.FileFor("Prefabs/any"))!;
        _watcher = new LevelWatcher(levelFile, prefabDir);
    }

    public int Level { get; }
    /// <summary>Why the last edit could not be loaded; null while the level on screen is the file's.</summary>
    public string? ErrorLine { get; private set; }
    /// <summary>How many times the level was reloaded.</summary>
    public int Reloads { get; private set; }

    /// <summary>Called every frame with the wall-clock time in seconds; true when the level was reloaded this frame.</summary>
    public bool Update(double now) => _watcher.Poll(now) && Reload();

    /// <summary>Loads the level again from disk; false (and <see cref="ErrorLine"/> set) when it cannot be built.</summary>
    public bool Reload()
    {
        var before = _game.currentLevelRoot;
        var errors = new List<string>();
        void Sink(LogLevel level, string line) { if (level == LogLevel.Error) lock (errors) errors.Add(line); }
        // what this game's load says, not another scene's
        Log.AddSink(Sink, _game.Scene);
        using var entered = _game.Scene.Enter();
        try
        {
            _loader.Forget();
            _game.LoadLevel(Level);
        }
        finally { Log.RemoveSink(Sink); }
        bool loaded = _game.currentLevelRoot.Exists() && !ReferenceEquals(_game.currentLevelRoot, before);
        if (loaded)
        {
            ErrorLine = null;
            Reloads++;
            Log.Info($"level {Level} reloaded");
            return true;
        }
        lock (errors) ErrorLine = errors.Count > 0 ? errors[0] : $"level {Level} could not be reloaded";
        return false;
    }
}
