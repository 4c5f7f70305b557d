using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The rewind button of the in-level bar: shown while the level in play has a gesture a rewind can take back (none
/// made yet, the outcome decided, a rewind under way: hidden), and pressed, takes the level back to just before its last
/// gesture, as Backspace does. It sits on a holder that is always on, so that it can show the button it hides.
/// </summary>
public class RewindButton : Component
{
    /// <summary>The button shown and hidden.</summary>
    public Entity? button;

    protected override void Update()
    {
        if (!button.Exists()) return;
        bool show = LevelRewind.Of(Scene).Available;
        if (button.ActiveSelf != show) button.SetActive(show);
    }

    public void OnClickRewind() => LevelRewind.Of(Scene).Request();
}
