using System.Collections;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The root of every level: what disappears, appears or fades in when the level is won, lost or skipped,
/// the freeze of the rope pieces still hanging, the level's own result sound, and the first hint on request.
/// On the capture copy it switches to the solved look (pose 2).
/// </summary>
public class LevelContent : Component
{
    [NotSerialized] public bool blockLv;
    public List<Entity?> ObjectDelete = new();
    public List<Entity?> offWin = new();
    public List<Entity?> offClose = new();
    public List<Entity?> ObjectShowWin = new();
    public List<Entity?> ObjectShowClose = new();
    public List<Entity?> fadeOnWin = new();
    public List<Entity?> fadeOnLose = new();
    public ControllerHint? tutorial;
    public List<Entity?> objectShowSkip = new();
    public List<Entity?> objectOffSkip = new();
    /// <summary>Rope pieces frozen 1 s after the outcome; each entry is a rope piece (see <see cref="IRopePhysics"/>).</summary>
    public List<TargetEffect?> ropePhysics = new();
    [NotSerialized] public bool isCaptureLevel;
    [NotSerialized] public LevelSound? levelSound;

    public void Win(Callback? callback) { }
    public void Lose(Callback? callback) { }
    public void Chay(bool model) { }
    public void OnSkipLevel() { }
    public void ShowPose2() { }
    public void FadeObject(Entity? objFadeData) { }
    public IEnumerator chaychay(Skeleton? nv, float time, bool model) { yield break; }
    public void Hint(bool data) { }
}
