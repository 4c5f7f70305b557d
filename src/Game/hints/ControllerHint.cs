using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A level's step-by-step hint: a list of hint steps, of which <see cref="idHint"/> names the one to show. With
/// <see cref="objHint"/>, step i belongs to level object i, and the step of the first object still active in the
/// tree wins over the one chosen (<see cref="ControlHintList"/>).
/// </summary>
public class ControllerHint : Component
{
    public int idHint;
    public Entity?[] stepHint = Array.Empty<Entity?>();
    /// <summary>Set by the first <see cref="SelectStep"/> and kept for the rest of the level.</summary>
    public bool playing;
    /// <summary>Level objects paired by index with <see cref="stepHint"/>; may be empty.</summary>
    public Entity?[] objHint = Array.Empty<Entity?>();
    /// <summary>The object whose step the list rule chose last.</summary>
    [NotSerialized] public Entity? hintPlaying;

    /// <summary>Shows step <paramref name="id"/> alone, then applies the list rule; an id outside the steps changes nothing.</summary>
    public virtual void SelectStep(int id)
    {
        if (id < 0 || id >= stepHint.Length) return;
        Show(id, true);
        playing = true;
        for (int i = 0; i < stepHint.Length; i++)
            if (i != id) Show(i, false);
        ControlHintList();
    }

    /// <summary>Hides every step.</summary>
    public virtual void HideHint()
    {
        foreach (var s in stepHint)
            if (s.Exists()) s.SetActive(false);
    }

    /// <summary>
    /// The list rule: the step of the first object of <see cref="objHint"/> active in the tree is shown, and the
    /// step of every other paired object hidden. When none is active, the step of the object chosen before is
    /// left as it is. Steps beyond the length of <see cref="objHint"/> are not touched.
    /// </summary>
    public void ControlHintList()
    {
        for (int i = 0; i < objHint.Length; i++)
        {
            var o = objHint[i];
            if (!o.Exists() || !o.ActiveInHierarchy) continue;
            hintPlaying = o;
            if (i < stepHint.Length) Show(i, true);
            break;
        }
        for (int i = 0; i < objHint.Length && i < stepHint.Length; i++)
        {
            var o = objHint[i];
            if (o.Exists() && o == hintPlaying) continue;
            Show(i, false);
        }
    }

    private void Show(int step, bool value)
    {
        var s = stepHint[step];
        if (s.Exists()) s.SetActive(value);
    }
}
