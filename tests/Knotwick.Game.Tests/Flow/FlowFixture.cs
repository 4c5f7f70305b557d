/*
 * Builds a small running game for the flow tests and lets them drive it one frame at a time. The
 * fixture's constructor creates the entities, wires them into the UI and game controllers, and
 * points the content loader at a fresh temporary folder. A test then writes level files there,
 * steps the scene, calls the controller and reads the results from the fixture's fields. The
 * recording bridge collects analytics as short strings and the probe counts lifecycle calls, so
 * tests compare plain lists and numbers. The bridge is also published through a static instance,
 * and disposing the fixture detaches the log sink and deletes the folder.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Flow;

/// <summary>A bridge that writes down the analytics it was asked to send.</summary>
internal sealed class RecordingBridge : Bridge
{
    /// <summary>
    /// Entries keep the order of the calls, so a test that compares the whole list also catches
    /// duplicates and events sent out of turn.
    /// </summary>
    public readonly List<string> Sent = new();
    public override void SendEventLoadLevel(int lv) => Sent.Add($"load {lv}");
    public override void SendEventCompleteLevel(int lv) => Sent.Add($"complete {lv}");
    public override void SendEventFailLevel(int lv) => Sent.Add($"fail {lv}");
}

/// <summary>Counts its own lifecycle steps; <see cref="watch"/> records whether another entity was removed when this one was enabled.</summary>
public sealed class FlowProbe : Component
{
    public Entity? watch;
    [NotSerialized] public int awakes, starts, updates, enables;
    /// <summary>
    /// Three-valued: null means that the probe was not enabled while it had something to watch,
    /// which differs from false, where the watched entity was still present.
    /// </summary>
    [NotSerialized] public bool? watchRemovedAtEnable;
    /// <summary>
    /// Scene time of the latest enable; -1 means that none has happened.
    /// </summary>
    [NotSerialized] public double enabledAt = -1;

    protected override void Awake() => awakes++;
    protected override void Start() => starts++;
    protected override void Update() => updates++;
    protected override void OnEnable()
    {
        enables++;
        enabledAt = Time;
        if (watch is not null) watchRemovedAtEnable = watch.IsRemoved;
    }
}

/// <summary>
/// The screen tree the level flow needs (screen controller, in-level controls, popups, hint badge, level and capture
/// parents, a recording bridge) and a temporary content folder of small level files, driven frame by frame.
/// </summary>
internal sealed class FlowFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly string ContentDir;
    public readonly Scene Scene;
    public readonly GameController Game;
    public readonly UIController UI;
    public readonly GamePlay GamePlay;
    public readonly WinPopup Win;
    public readonly LosePopup Lose;
    public readonly Entity HintBadge;
    public readonly Entity LevelParent;
    public readonly Entity CaptureParent;
    public readonly RecordingBridge Bridge;
    public readonly List<string> Errors = new();
    /// <summary>
    /// Kept in a field because Dispose must hand Log.RemoveSink the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public FlowFixture(int screenWidth = 720, int screenHeight = 1280, Action<GameController>? setup = null)
    {
        // The random part of the name gives each fixture its own folder, so tests running side by
        // side do not read or delete each other's levels.
        ContentDir = Path.Combine(Path.GetTempPath(), "knotwick-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(ContentDir, "Level"));
        Scene = new Scene(new SceneOptions { Strict = true, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        // Only error lines are kept. The lock lets lines logged from different threads be added
        // without corrupting the list.
        _sink = (level, line) => { if (level == LogLevel.Error) lock (Errors) Errors.Add(line); };
        Log.AddSink(_sink, Scene);
        // The callback below fills these locals, because C# does not allow readonly fields to be
        // assigned inside a lambda, even in a constructor. They are copied to the fields
        // afterwards.
        GameController game = null!;
        UIController ui = null!;
        GamePlay gp = null!;
        WinPopup win = null!;
        LosePopup lose = null!;
        Entity badge = null!, levelParent = null!, captureParent = null!;
        RecordingBridge bridge = null!;
        Scene.Batch(() =>
        {
            var canvas = Scene.CreateEntity("Canvas");
            var scaler = canvas.AddComponent<CanvasScaler>();
            levelParent = Scene.CreateEntity("Levels");
            captureParent = Scene.CreateEntity("Capture");
            gp = Scene.CreateEntity("GamePlay", canvas).AddComponent<GamePlay>();
            gp.levelName = Scene.CreateEntity("Name", gp.Entity).AddComponent<Label>();
            gp.btnBack = Scene.CreateEntity("Back", gp.Entity).AddComponent<Button>();
            gp.btnHint = Scene.CreateEntity("Hint", gp.Entity).AddComponent<Button>();
            gp.btnSkip = Scene.CreateEntity("Skip", gp.Entity).AddComponent<Button>();
            // The buttons start disabled and the hint badge starts hidden, so a test that finds
            // them on after a load knows that the load turned them on.
            foreach (var b in new[] { gp.btnBack, gp.btnHint, gp.btnSkip }) b.interactable = false;
            badge = Scene.CreateEntity("HintBadge", canvas);
            badge.SetActive(false);
            var winE = Scene.CreateEntity("Win", canvas);
            win = winE.AddComponent<WinPopup>();
            winE.SetActive(false);
            var loseE = Scene.CreateEntity("Lose", canvas);
            lose = loseE.AddComponent<LosePopup>();
            loseE.SetActive(false);
            ui = Scene.CreateEntity("UI").AddComponent<UIController>();
            ui.gamePlay = gp;
            ui.winPopup = win;
            ui.losePopup = lose;
            ui.hintObj = badge;
            ui.chooseFirstScreen = false; // the tests choose what plays
            bridge = Scene.CreateEntity("Bridge").AddComponent<RecordingBridge>();
            // The full name is needed because plain Bridge here means the fixture's own field, not
            // the class that holds the static instance.
            Knotwick.Game.Bridge.instance = bridge;
            game = Scene.CreateEntity("Game").AddComponent<GameController>();
            game.levelParent = levelParent;
            game.captureParent = captureParent;
            game.canvasScaler = scaler;
            game.contentLoader = new ContentLoader(ContentDir);
            // Runs last, when the references are wired but the batch is still open. Tests rely on
            // this to change controller settings, such as the canvas match factor, before the
            // controller acts on them.
            setup?.Invoke(game);
        });
        Game = game; UI = ui; GamePlay = gp; Win = win; Lose = lose;
        HintBadge = badge; LevelParent = levelParent; CaptureParent = captureParent; Bridge = bridge;
    }

    /// <summary>Writes "Level/lv{id}" into the content folder.</summary>
    public void WriteLevel(int id, string json) =>
        File.WriteAllText(Path.Combine(ContentDir, "Level", $"lv{id}.json"), json);

    /// <summary>A level with a probe on its root and one child, and a guide whose step 0 is the hint (shown at load with <paramref name="hintAtLoad"/>).</summary>
    public void WritePlainLevel(int id, bool hintAtLoad = false) => WriteLevel(id, $$"""
        { "root": { "name": "lv{{id}}",
            "components": [ { "type": "LevelContent", "tutorial": "#guide:ControllerHint", "hintAtLoad": {{(hintAtLoad ? "true" : "false")}} }, { "type": "FlowProbe" } ],
            "children": [
              { "id": "step", "name": "Step", "active": false },
              { "id": "guide", "name": "Guide", "components": [ { "type": "ControllerHint", "stepHint": ["#step"] } ] },
              { "name": "Piece", "components": [ { "type": "FlowProbe" }, { "type": "SpriteRenderer", "sprite": "box" } ] }
            ] } }
        """);

    public void WritePlainLevels(params int[] ids)
    {
        foreach (var id in ids) WritePlainLevel(id);
    }

    /// <summary>
    /// The one level instance not yet removed, or null when there is none. Removed children can
    /// still be listed for the rest of the frame, hence the filter; two unremoved ones make
    /// SingleOrDefault throw, which fails the test.
    /// </summary>
    public Entity? Live => LevelParent.Children.SingleOrDefault(c => !c.IsRemoved);
    public Entity? Copy => CaptureParent.Children.SingleOrDefault(c => !c.IsRemoved);

    public void Frames(int n) { for (int i = 0; i < n; i++) Scene.Step(Dt); }
    public void Seconds(double s) => Scene.Run(s, Dt);

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        // Cleanup is best effort: a file still in use raises an IOException, which must not fail a
        // test that has otherwise passed.
        try { Directory.Delete(ContentDir, recursive: true); } catch (IOException) { }
    }
}
