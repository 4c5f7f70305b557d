using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>A level's step-by-step hint: a list of hint steps, of which <see cref="idHint"/> names the one to show.</summary>
public class ControllerHint : Component
{
    public int idHint;
    public Entity?[] stepHint = Array.Empty<Entity?>();

    public void SelectStep(int id) { }
    public void HideHint() { }
}
