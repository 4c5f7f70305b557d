using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Owns the playing of levels: loads a level with its dormant capture copy, unloads both, turns an outcome into the
/// level's result presentation and then the result popup, and offers the cut effect, the hint sound and the snapshot.
/// </summary>
/// <remarks>
/// The capture copy is kept dormant by switching its root off as it is made: none of its components is ever
/// created, enabled or run, so it is not simulated, not drawn, not hit by the pointer and has no contacts. The
/// snapshot draws it through <see cref="DrawList.RevealDormant"/>. Its level root still shows pose 2 a little after
/// the frame it was made in, as it would on its first run: the controller runs that step on its behalf.
/// </remarks>
public class GameController : Component
{
    /// <summary>The game controller of the scene being run (the latest one made in it).</summary>
    public static GameController? instance
    {
        get => Singleton.Current<GameController>();
        set => Singleton.Set(value);
    }

    [NotSerialized] public LevelContent? currentLevel;
    [NotSerialized] public Entity? currentLevelRoot;
    [NotSerialized] public Entity? captureLevelRoot;
    public Entity? levelParent;
    public Entity? slashCut;
    public EntityTemplate? effectCutTemplate;
    /// <summary>Where the cut effects are placed; the scene's root when empty.</summary>
    [NotSerialized] public Entity? effectCutParent;
    public CanvasScaler? canvasScaler;
    [NotSerialized] public int currentLevelID;
    public const string LevelPath = "Level/lv";

    /// <summary>The content path of level <paramref name="id"/>'s template.</summary>
    public static string PathOf(int id) => LevelPath + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public Entity? captureParent;
    /// <summary>The picture behind every level; each level names its own (<see cref="LevelContent.backdrop"/>).</summary>
    public SpriteRenderer? backdrop;
    public ImageCapturing? imageCapturing;
    [Serialized] private bool unlockAllLevel = false; // set by templates only
    [NotSerialized] public bool playBeforeLastLevel;

    /// <summary>The advance past the level in play has been written (at its win, or by the lose popup's skip).</summary>
    [NotSerialized] public bool progressAdvanced;
    /// <summary>The level after the one in play, when its file is there but the loader refused it at the win; 0 otherwise.</summary>
    [NotSerialized] public int refusedLevel;

    /// <summary>
    /// Whether each level's load has the next level read and trial-built on a worker, in a scene of its own, so that
    /// the win (which must know whether the next level can be opened) does not build it in its own frame. The window
    /// sets it; checks and tools leave it off.
    /// </summary>
    [NotSerialized] public bool prepareNextLevel;

    /// <summary>Where level templates come from (the game's content folder unless given another).</summary>
    [NotSerialized] public ContentLoader? contentLoader;

    /// <summary>How long after the result presentation's callback the popup opens.</summary>
    public const float PopupDelay = 0.5f;
    /// <summary>How long the capture copy takes to grow to its snapshot scale.</summary>
    public const float CaptureScaleTime = 0.1f;
    public const float CaptureScale = 100f;

    protected override void Awake()
    {
        Singleton.Claim(this, SingletonRule.Replace);
        if (unlockAllLevel)
        {
            SectionSettings.LastLevel = SectionSettings.TotalLevel;
            SectionSettings.CurrentLevel = SectionSettings.TotalLevel;
            SectionSettings.WinAllLevel = true;
        }
        else if (SectionSettings.LastLevel < SectionSettings.TotalLevel && SectionSettings.WinAllLevel)
        {
            // written only when it changes: every write saves the settings file
            SectionSettings.WinAllLevel = false;
        }
        currentLevelID = SectionSettings.CurrentLevel;
    }

    protected override void Start()
    {
        float a = CurrentScreenAspect();
        if (!canvasScaler.Exists()) return;
        if (a < 0.56f) canvasScaler.matchWidthOrHeight = 0f;
        else if (a > 0.56f) canvasScaler.matchWidthOrHeight = 1f;
    }

    /// <summary>This game's play state and saved progress.</summary>
    public LevelProgress Progress => LevelProgress.Of(Scene);

    /// <summary>Past the last level (or the last that ships) the game starts over at level 1, saved; no level stays loaded.</summary>
    public void WrapToFirstLevel()
    {
        currentLevelID = Progress.WrapToFirst();
        DestroyLevel();
    }

    /// <summary>The loader levels come from; without one given, the game's content folder with its sounds.</summary>
    private ContentLoader Loader
    {
        get
        {
            if (contentLoader is null)
            {
                contentLoader = new ContentLoader();
                SoundBank.Shared.AttachTo(contentLoader);
            }
            return contentLoader;
        }
    }

    /// <summary>Loads level <paramref name="id"/>; false when its file is refused, and then nothing has changed.</summary>
    public bool LoadLevel(int id)
    {
        if (Interlocked.Exchange(ref _loadedOnce, 1) == 1) return Load(id);
        // the first load of the process pays for the code it runs the first time: worth a line in a bug report
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool loaded = Load(id);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"level {id} loaded in {clock.Elapsed.TotalMilliseconds:0.0} ms (the first load of the process; {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled} methods compiled, {(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compiling).TotalMilliseconds:0.0} ms)"));
        return loaded;
    }

    private static int _loadedOnce;

    private bool Load(int id)
    {
        string path = PathOf(id);
        _loading = path;
        try { return LoadPath(id, path); }
        finally { _loading = null; }
    }

    private bool LoadPath(int id, string path)
    {
        // A level that cannot be built is refused before anything changes, so the player stays where they were.
        if (!CanBuild(id, path, out var template)) return false;

        var ui = UIController.instance;
        var gamePlay = ui.Exists() ? ui.gamePlay : null;
        if (gamePlay.Exists())
        {
            if (gamePlay.levelName.Exists()) gamePlay.levelName.text = "LEVEL " + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (ui.Exists()) Progress.Play();
        if (gamePlay.Exists())
        {
            SetResponsive(gamePlay.btnBack);
            SetResponsive(gamePlay.btnHint);
            SetResponsive(gamePlay.btnSkip);
        }
        if (ui.Exists() && ui.hintObj.Exists()) ui.hintObj.SetActive(true);

        DestroyLevel();
        // the level's world starts from nothing, as it would in a scene of its own: what the physics library carries
        // from step to step does not depend on the levels played before, so a replay of this level plays it alike
        Scene.Physics.StartAfresh();

        var parent = levelParent.Exists() ? levelParent! : Scene.Root;
        Entity live;
        try { live = Loader.Instantiate(template!, parent); }
        catch (TemplateException ex)
        {
            // cannot happen after the trial build; the loader has already taken back what it had built
            Log.Error($"level {id} not loaded: {ex.Message}");
            return false;
        }
        currentLevelRoot = live;
        currentLevel = live.GetComponent<LevelContent>();
        if (backdrop.Exists() && currentLevel.Exists())
            backdrop.sprite = string.IsNullOrEmpty(currentLevel.backdrop) ? LevelContent.DefaultBackdrop : currentLevel.backdrop;

        MakeCaptureCopy(live);
        // after the copy, so the dormant copy has none
        live.AddComponent<PlayArea>().game = this;

        currentLevelID = id;
        progressAdvanced = false;
        refusedLevel = 0;
        playBeforeLastLevel = id + 1 == SectionSettings.TotalLevel;

        if (currentLevel.Exists() && currentLevel.hintAtLoad)
        {
            if (ui.Exists() && ui.hintObj.Exists()) ui.hintObj.SetActive(false);
            if (currentLevel.Exists()) currentLevel.Hint(true);
        }

        if (Bridge.instance.Exists()) Bridge.instance.SendEventLoadLevel(currentLevelID);
        if (prepareNextLevel) PrepareNextLevel();
        LevelRewind.Of(Scene).LevelLoaded(this, id);
        return true;
    }

    /// <summary>
    /// Reads and trial-builds the level after the one in play on a worker, in a scene and with a loader of its own
    /// (it reaches nothing of this game), and hands the file and its verdict to this game's loader: the win then finds
    /// it built. A level the worker finds broken is left to the win's own trial build, which says why.
    /// </summary>
    public Task PrepareNextLevel()
    {
        int next = currentLevelID + 1;
        var loader = Loader;
        if (next > SectionSettings.TotalLevel || !loader.Exists(PathOf(next))) return Task.CompletedTask;
        var bank = SoundBank.Shared;
        return Task.Run(() => LevelWarmUp.Prepare(loader.RootDir, next, bank, loader));
    }

    /// <summary>
    /// The snapshot shows the level as it ended: as the win popup opens, the copy made at load is replaced by a
    /// dormant copy of the live level as it stands then (after the goal has reacted: the lantern lit), with the rope
    /// links its ropes made when they started and every piece where it lies.
    /// </summary>
    private void RemakeCaptureCopy()
    {
        if (!currentLevelRoot.Exists()) return;
        if (captureLevelRoot is not null) Scene.Destroy(captureLevelRoot);
        MakeCaptureCopy(currentLevelRoot);
    }

    private void MakeCaptureCopy(Entity live)
    {
        var parent = captureParent.Exists() ? captureParent! : Scene.Root;
        Entity? copy = null;
        // Switched off inside the same build, so none of its components is ever created or run.
        Scene.Batch(() =>
        {
            copy = Scene.Instantiate(live, parent);
            copy.SetActive(false);
        });
        captureLevelRoot = copy;
        var content = copy!.GetComponent<LevelContent>();
        if (content is not null)
        {
            content.isCaptureLevel = true;
            if (content.tutorial.Exists()) content.tutorial.HideHint();
            // run on behalf of the copy by the live level, whose timed work it is
            var host = live.GetComponent<LevelContent>();
            content.RunDormantFirstRun(host is not null && host.IsActiveAndEnabled ? host : this);
        }
        Scene.Tweens.Scale(copy, new Vector3(CaptureScale), CaptureScaleTime);
    }

    /// <summary>
    /// Builds the level once under a switched-off holder, where none of its components wakes, and throws the build
    /// away: a file that is missing, malformed or whose root has no level root is refused with one log line. A template
    /// that has passed once (here or in the start-up's warm-up) passes again without it.
    /// </summary>
    private bool CanBuild(int id, string path, out EntityTemplate? template)
    {
        template = null;
        Entity? holder = null;
        try
        {
            template = Loader.Load(path);
            if (Buildable.ContainsKey(template.Fingerprint)) return true;
            holder = Scene.CreateEntity("<level check>");
            holder.SetActive(false);
            var trial = Loader.Instantiate(template, holder);
            if (trial.GetComponent<LevelContent>() is null)
            {
                Log.Error($"level {id} not loaded: the root of '{path}' has no LevelContent");
                return false;
            }
            MarkBuildable(template);
            return true;
        }
        catch (TemplateException ex)
        {
            Log.Error($"level {id} not loaded: {ex.Message}");
            return false;
        }
        finally
        {
            if (holder is not null) Scene.Destroy(holder);
        }
    }

    /// <summary>
    /// Level files that have been built whole, with a level root, once, by their fingerprint (an edited file is
    /// another): its build depends on nothing else that changes, so it builds the same again and its trial build is
    /// not repeated, even when the file has been let go and read again.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> Buildable = new();

    /// <summary>Records that <paramref name="template"/> built whole with a <see cref="LevelContent"/> at its root.</summary>
    internal static void MarkBuildable(EntityTemplate template) => Buildable[template.Fingerprint] = 0;

    private static void SetResponsive(Button? b)
    {
        if (b.Exists()) b.interactable = true;
    }

    public void DestroyLevel()
    {
        LevelRewind.Of(Scene).LevelGone();
        if (currentLevelRoot is not null) Scene.Destroy(currentLevelRoot);
        if (captureLevelRoot is not null) Scene.Destroy(captureLevelRoot);
        currentLevelRoot = null;
        captureLevelRoot = null;
        // currentLevel stays on the removed root; Exists() tells every user it is gone.
        // and the level files no level uses now are let go (the one being loaded stays); pieces and screens are shared
        if (contentLoader is not null) contentLoader.Release(LevelFolder, keep: _loading);
    }

    private const string LevelFolder = "Level";
    /// <summary>The path of the level being loaded, while its load runs.</summary>
    private string? _loading;

    public virtual void DoWin()
    {
        var ui = UIController.instance;
        if (!ui.Exists() || !Progress.TakeOutcome()) return;
        if (ui.hintObj.Exists()) ui.hintObj.SetActive(false);
        Log.Info("Win");
        if (currentLevel.Exists()) currentLevel.Win(() => OpenPopupLater(win: true));
        if (Bridge.instance.Exists()) Bridge.instance.SendEventCompleteLevel(currentLevelID);
        // saved now, not when the popup opens: a game closed in between keeps the win
        AdvancePastLevel();
    }

    /// <summary>
    /// Writes the progress advance past the level in play, once per level played, and saves it to disk in one write.
    /// When the next level's file is there but the loader refuses it, nothing is advanced: <see cref="refusedLevel"/>
    /// names it and the result is false. A next level whose file is not there yet is no refusal: the advance is
    /// written and going on starts over at level 1.
    /// </summary>
    public bool AdvancePastLevel()
    {
        if (progressAdvanced) return true;
        if (refusedLevel != 0) return false;
        int next = currentLevelID + 1;
        if (currentLevelID < SectionSettings.TotalLevel && HasLevel(next) && !CanBuild(next, PathOf(next), out _))
        {
            refusedLevel = next;
            return false;
        }
        currentLevelID = Progress.AdvancePast(currentLevelID);
        progressAdvanced = true;
        return true;
    }

    public virtual void DoLose()
    {
        var ui = UIController.instance;
        if (!ui.Exists() || !Progress.TakeOutcome()) return;
        if (ui.hintObj.Exists()) ui.hintObj.SetActive(false);
        if (currentLevel.Exists()) currentLevel.Lose(() => OpenPopupLater(win: false));
        if (Bridge.instance.Exists()) Bridge.instance.SendEventFailLevel(currentLevelID);
    }

    /// <summary>The completion road of an outcome: owned by the controller, so it outlives the level.</summary>
    private void OpenPopupLater(bool win)
    {
        TaskUtil.Delay(this, () =>
        {
            var ui = UIController.instance;
            if (!ui.Exists()) return;
            if (ui.gamePlay.Exists()) ui.gamePlay.OnClose();
            if (win)
            {
                RemakeCaptureCopy(); // before the popup takes the level into its frame
                if (ui.winPopup.Exists()) ui.winPopup.OnOpen();
            }
            else if (ui.losePopup.Exists()) ui.losePopup.OnOpen();
        }, PopupDelay);
    }

    /// <summary>Whether the file of level <paramref name="id"/> is there to be loaded.</summary>
    public bool HasLevel(int id) =>
        Loader.Exists(PathOf(id));

    /// <summary>
    /// The level a new run starts at: the saved current level, or level 1 when that level's file is not there
    /// (progress can run ahead of the levels shipped).
    /// </summary>
    public int ResumeLevel()
    {
        int id = currentLevelID;
        if (id >= 1 && HasLevel(id)) return id;
        Log.Warn($"saved level {id} is not there: starting at level 1");
        return 1;
    }

    public bool NextLevel() => LoadLevel(currentLevelID);

    /// <summary>Loads the level just won again: the one before <see cref="currentLevelID"/> once the advance has moved it on.</summary>
    public bool RePlayOnWin()
    {
        if (refusedLevel != 0) return LoadLevel(currentLevelID); // not advanced: the level won is still the current one
        if (currentLevelID != SectionSettings.TotalLevel || playBeforeLastLevel) return LoadLevel(currentLevelID - 1);
        return LoadLevel(currentLevelID);
    }

    public bool RePlayOnLose() => LoadLevel(currentLevelID);

    public void CapturePose2WhenWin()
    {
        if (!imageCapturing.Exists()) { Log.Warn("no image capturing set: the win snapshot is not taken"); return; }
        imageCapturing.TakeLevelScreenshot(new CaptureRect(0, 0, Scene.ScreenWidth, Scene.ScreenHeight));
    }

    public void PlaySoundHint()
    {
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayAudioClip(SoundManager.instance.hintButton);
    }

    public void InsEffectCut(Vector2 posShow)
    {
        if (effectCutTemplate is null) return;
        try
        {
            var fx = effectCutTemplate.Instantiate(effectCutParent.Exists() ? effectCutParent! : Scene.Root);
            fx.LocalRotation = 0;
            fx.Position = new Vector3(posShow, 0);
        }
        catch (TemplateException ex) { Log.Error($"cut effect not made: {ex.Message}"); }
    }

    /// <summary>The end a lost ember is given where spikes or water take it.</summary>
    public const string EmberLostPath = "Prefabs/EmberLost";
    private EntityTemplate? _emberLost;
    private bool _emberLostMissing;

    /// <summary>
    /// Shows a lost ember's end at <paramref name="ember"/>'s place and size (it fizzles out in a puff of smoke with a
    /// hiss), at the top of the scene; a missing effect file is one log line and the ember just goes.
    /// </summary>
    public void InsEmberLost(Entity ember)
    {
        if (_emberLostMissing) return;
        try
        {
            _emberLost ??= Loader.Load(EmberLostPath);
            var fx = _emberLost.Instantiate(Scene.Root);
            fx.Position = new Vector3(ember.Position2D, 0);
            fx.LocalScale = ember.LossyScale with { Z = 1 };
        }
        catch (TemplateException ex)
        {
            _emberLostMissing = true;
            Log.Warn($"no lost-ember effect: {ex.Message}");
        }
    }

    public float CurrentScreenAspect()
    {
        float aspect = Scene.MainCamera.Exists() ? Scene.MainCamera.Aspect : Scene.ScreenAspect;
        return AspectHundredths(aspect);
    }

    /// <summary>An aspect ratio to hundredths; a value halfway between two goes to the even one.</summary>
    public static float AspectHundredths(float aspect)
    {
        float hundredfold = aspect * 100f; // in single precision, as the screen's ratio is
        return (float)Math.Round((double)hundredfold, MidpointRounding.ToEven) / 100f;
    }
}
