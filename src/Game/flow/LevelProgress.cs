using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// One game's play state and saved progress, kept by its scene (<see cref="Of"/>): whether a level is in play (the
/// guard that lets a level have one outcome: <see cref="UIController.currentState"/> reads it here, and only this type
/// writes it), the advance past a level won or skipped, and the wrap to level 1 after the last level, each saved.
/// </summary>
public sealed class LevelProgress
{
    private UIController.State _state = UIController.State.None;

    /// <summary>The progress of <paramref name="scene"/>'s game (made when first asked for).</summary>
    public static LevelProgress Of(Scene scene) => scene.GetOrAddLocal(static _ => new LevelProgress());

    /// <summary><see cref="UIController.State.Play"/> while a level is in play and its outcome has not come.</summary>
    public UIController.State State => _state;

    public bool InPlay => _state != UIController.State.None;

    /// <summary>A level is in play: the next outcome counts.</summary>
    public void Play() => _state = UIController.State.Play;

    /// <summary>No level is in play (the list, the menu, a popup): an outcome now counts for nothing.</summary>
    public void Stop() => _state = UIController.State.None;

    /// <summary>The outcome guard: true for the first outcome of a level in play, which ends the play; false after it.</summary>
    public bool TakeOutcome()
    {
        if (_state == UIController.State.None) return false;
        _state = UIController.State.None;
        return true;
    }

    /// <summary>Sets the state as given (the screen controller's forwarding member).</summary>
    internal void Set(UIController.State state) => _state = state;

    /// <summary>
    /// Moves the saved progress on past <paramref name="level"/> (won or skipped) and saves it in one write: the
    /// highest open level opens the next one, the last level records that all were passed; the current level always
    /// moves on, both within 0 … the level count. Returns the new current level. The file is written on a worker
    /// (the frame of the win pays only for taking the values); a game that is closed waits for it.
    /// </summary>
    public int AdvancePast(int level)
    {
        var store = Prefs.Store;
        bool autoSave = store.AutoSave;
        store.AutoSave = false;
        int next;
        try
        {
            int total = SectionSettings.TotalLevel;
            int last = SectionSettings.LastLevel;
            if (level == last)
            {
                if (last == total) SectionSettings.WinAllLevel = true;
                SectionSettings.LastLevel = Math.Clamp(last + 1, 0, total);
            }
            next = Math.Clamp(level + 1, 0, total);
            SectionSettings.CurrentLevel = next;
        }
        finally { store.AutoSave = autoSave; }
        store.FlushInBackground().ContinueWith(static saved =>
        {
            if (!saved.Result) Log.Warn("the progress advance could not be saved to disk: it is kept in memory");
        }, TaskScheduler.Default);
        return next;
    }

    /// <summary>Past the last level the game starts over: the current level becomes 1, saved. Returns it.</summary>
    public int WrapToFirst()
    {
        SectionSettings.CurrentLevel = 1;
        return 1;
    }
}
