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
    /// <summary>
    /// The tutorial hand shows at once when the level loads, unbought: only on the few levels whose gesture is new
    /// to the player (see the level guide). Everywhere else the hint shows when it is bought.
    /// </summary>
    public bool hintAtLoad;
    public List<Entity?> objectShowSkip = new();
    public List<Entity?> objectOffSkip = new();
    /// <summary>Rope pieces frozen 1 s after the outcome; each entry is a rope piece (see <see cref="IRopePhysics"/>).</summary>
    public List<TargetEffect?> ropePhysics = new();
    /// <summary>
    /// The sky and ground drawn behind the level: a sprite name, or empty for the village at dusk
    /// (<see cref="DefaultBackdrop"/>). The game controller puts it on the scene's backdrop when the level loads.
    /// </summary>
    public string backdrop = "";
    public const string DefaultBackdrop = "background";
    [NotSerialized] public bool isCaptureLevel;
    /// <summary>
    /// Shown in a result popup's frame as a picture of how it ended: its bodies and shapes are out of the physics
    /// world; its devices go on moving by hand, and nothing puts a shape back.
    /// </summary>
    [NotSerialized] public bool framed;
    [NotSerialized] public LevelSound? levelSound;

    /// <summary>From the outcome to the callback, and to the rope freeze.</summary>
    public const float ResultTime = 1f;
    /// <summary>From the capture copy's first run to pose 2.</summary>
    public const float Pose2Delay = 0.05f;
    public const float SpriteFadeTime = 0.3f;
    public const float SkeletonFadeTime = 0.1f;

    private bool _posed;
    private Random? _random;

    /// <summary>
    /// The level's own chance, for a piece that needs it: seeded by the level's name, so every play of the level (and
    /// a rewind's replay of it) draws the same numbers in the same order. Never the process's shared random, nor one
    /// seeded by the clock: a level plays the same for the same frames and input (see the level guide, "Rewind").
    /// </summary>
    public Random Random => _random ??= new Random(SeedOf(Entity.Name));

    /// <summary>A seed that is the same for the same name in every run (the runtime's string hash is not).</summary>
    internal static int SeedOf(string name)
    {
        uint h = 2166136261;
        foreach (char ch in name) h = (h ^ ch) * 16777619;
        return (int)(h & 0x7fffffff);
    }

    private double _madeAt;

    /// <summary>Seconds of game time since the level was made; its devices' cycles start with it.</summary>
    public double Age => Scene.Time - _madeAt;

    protected override void Awake()
    {
        _madeAt = Scene.Time;
        levelSound = FindLevelSound(Entity);
    }

    /// <summary>The first level sound on the root, else on its active descendants, depth first in child order.</summary>
    internal static LevelSound? FindLevelSound(Entity root) =>
        root.GetComponent<LevelSound>() ?? root.GetComponentInChildren<LevelSound>(includeInactive: false);

    protected override void Start()
    {
        if (isCaptureLevel) TaskUtil.Delay(this, ApplyPose2Once, Pose2Delay);
    }

    /// <summary>
    /// A dormant capture copy never runs, so whoever keeps it runs its first-run step for it: one frame later (when
    /// it would have started), then pose 2 after the usual delay. Dropped if the copy is removed first.
    /// </summary>
    public void RunDormantFirstRun(Component host)
    {
        if (!host.IsActiveAndEnabled) { ApplyPose2Once(); return; }
        host.StartCoroutine(DormantFirstRun());
    }

    private IEnumerator DormantFirstRun()
    {
        yield return WaitForFrame.Instance;
        if (!this.Exists() || !isCaptureLevel) yield break;
        yield return new WaitForSeconds(Pose2Delay);
        if (this.Exists()) ApplyPose2Once();
    }

    private void ApplyPose2Once()
    {
        if (_posed) return;
        _posed = true;
        ShowPose2();
    }

    public void Win(Callback? callback)
    {
        blockLv = true;
        if (tutorial.Exists()) tutorial.HideHint();
        Chay(true);
        if (levelSound.Exists()) levelSound.PlayWinSound();
        After(ResultTime, callback);
    }

    public void Lose(Callback? callback)
    {
        blockLv = true;
        Chay(false);
        if (levelSound.Exists()) levelSound.PlayLoseSound();
        After(ResultTime, callback);
    }

    private void After(float seconds, Callback? callback)
    {
        if (callback is null) return;
        if (!IsActiveAndEnabled) { Log.Warn($"level '{Entity.PathName}' is not running: its result callback is dropped"); return; }
        TaskUtil.Delay(this, () => callback(), seconds);
    }

    public void Chay(bool model)
    {
        if (tutorial.Exists()) tutorial.HideHint();
        if (IsActiveAndEnabled) TaskUtil.Delay(this, FreezeRopes, ResultTime);
        if (model)
        {
            ShowPose2();
            foreach (var e in fadeOnWin) if (e.Exists()) FadeObject(e);
        }
        else
        {
            DestroyAll(ObjectDelete);
            ActivateAll(ObjectShowClose);
            DestroyAll(offClose);
            foreach (var e in fadeOnLose) if (e.Exists()) FadeObject(e);
        }
    }

    private void FreezeRopes()
    {
        foreach (var piece in ropePhysics)
            if (piece.Exists()) piece.RopeOnPhySics(false);
    }

    public void OnSkipLevel()
    {
        ActivateAll(objectShowSkip);
        DestroyAll(objectOffSkip);
        foreach (var e in fadeOnWin) if (e.Exists()) FadeObject(e);
    }

    public void ShowPose2()
    {
        DestroyAll(ObjectDelete);
        DestroyAll(offWin);
        ActivateAll(ObjectShowWin);
    }

    public void FadeObject(Entity? objFadeData)
    {
        if (!objFadeData.Exists()) return;
        var sprite = objFadeData.GetComponent<SpriteRenderer>();
        if (sprite is not null)
        {
            sprite.Alpha = 0f;
            Scene.Tweens.Alpha(sprite, 1f, SpriteFadeTime);
        }
        var skeleton = objFadeData.GetComponent<Skeleton>();
        if (skeleton is not null)
        {
            skeleton.Alpha = 0f;
            if (IsActiveAndEnabled) StartCoroutine(chaychay(skeleton, SkeletonFadeTime, true));
        }
    }

    public IEnumerator chaychay(Skeleton? nv, float time, bool model)
    {
        if (!nv.Exists()) yield break;
        if (model)
        {
            if (nv.Alpha == 1f) yield break;
            float c = 0f;
            while (true)
            {
                if (!nv.Exists()) yield break;
                if (c >= time) { nv.Alpha = 1f; yield break; }
                nv.Alpha = c / time;
                yield return WaitForFrame.Instance;
                c += DeltaTime;
            }
        }
        else
        {
            float c = 1f;
            nv.Alpha = 1f;
            yield return WaitForFrame.Instance;
            while (true)
            {
                if (!nv.Exists()) yield break;
                c -= DeltaTime / time;
                if (c <= 0f) { nv.Alpha = 0f; yield break; }
                nv.Alpha = c;
                yield return WaitForFrame.Instance;
            }
        }
    }

    public void Hint(bool data)
    {
        if (!tutorial.Exists()) return;
        if (data) tutorial.SelectStep(tutorial.idHint);
        else tutorial.HideHint();
    }

    private static void DestroyAll(List<Entity?> list)
    {
        foreach (var e in list)
            if (e.Exists()) e.Scene.Destroy(e);
    }

    private static void ActivateAll(List<Entity?> list)
    {
        foreach (var e in list)
            if (e.Exists()) e.SetActive(true);
    }
}
