using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>A level's step-by-step hint: a list of hint steps, of which <see cref="idHint"/> names the one to show.</summary>
public class ControllerHint : Component
{
    public int idHint;
    public Entity?[] stepHint = Array.Empty<Entity?>();
    /// <summary>Set by the first <see cref="SelectStep"/> and kept for the rest of the level.</summary>
    public bool playing;

    /// <summary>Shows step <paramref name="id"/> alone; an id outside the steps changes nothing.</summary>
    public virtual void SelectStep(int id)
    {
        if (id < 0 || id >= stepHint.Length) return;
        if (stepHint[id].Exists()) stepHint[id]!.SetActive(true);
        playing = true;
        for (int i = 0; i < stepHint.Length; i++)
            if (i != id && stepHint[i].Exists()) stepHint[i]!.SetActive(false);
    }

    /// <summary>Hides every step.</summary>
    public virtual void HideHint()
    {
        foreach (var s in stepHint)
            if (s.Exists()) s.SetActive(false);
    }
}
