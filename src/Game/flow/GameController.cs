using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Owns the playing of levels: loads a level with its dormant capture copy, unloads both, turns an outcome into the
/// level's result presentation and then the result popup, and offers the cut effect, the hint sound and the snapshot.
/// </summary>
public class GameController : Component
{
    public static GameController? instance;

    [NotSerialized] public LevelContent? currentLevel;
    [NotSerialized] public Entity? currentLevelRoot;
    [NotSerialized] public Entity? captureLevelRoot;
    public Entity? levelParent;
    public Entity? slashCut;
    public EntityTemplate? effectCutTemplate;
    public CanvasScaler? canvasScaler;
    [NotSerialized] public int currentLevelID;
    public const string LevelPath = "Level/lv";
    public Entity? captureParent;
    public ImageCapturing? imageCapturing;
    [Serialized] private bool unlockAllLevel;
    [NotSerialized] public bool playBeforeLastLevel;

    /// <summary>Where level templates come from (the game's content folder unless given another).</summary>
    [NotSerialized] public ContentLoader? contentLoader;

    protected internal override void Awake() => instance = this;

    public void LoadLevel(int id) { }
    public void DestroyLevel() { }
    public virtual void DoWin() { }
    public virtual void DoLose() { }
    public void NextLevel() { }
    public void RePlayOnWin() { }
    public void RePlayOnLose() { }
    public void CapturePose2WhenWin() { }
    public void PlaySoundHint() { }
    public void InsEffectCut(Vector2 posShow) { }
    public float CurrentScreenAspect() => 0f;
}
