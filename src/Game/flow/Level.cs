using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>A simpler level root drawn as two canvas groups, an unsolved look and a solved look, with its own win presentation.</summary>
public class Level : Component
{
    public Entity? hint;
    public Entity? tick;
    public CanvasGroup? canvasGroupBefore;
    public CanvasGroup? canvasGroupAfter;
    [NotSerialized] public LevelSound? levelSound;
    public CanvasGroup? canvasGroupWinObj;

    public void UseHint() { }
    public void HideHint() { }
    public void Win(Callback? callback) { }
    public void ShowPose2() { }
}
