using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The level list: 27 rows of three level cells and a footer, on the engine's recycling scroll list. Each opening
/// rebuilds the cell looks from the saved progress and jumps, without animation, to the row that matters.
/// </summary>
public class ListLevel : Component, IScrollListSource
{
    /// <summary>The extent of every cell along the list, the footer's too.</summary>
    public const float CellSize = 275f;

    /// <summary>The level list of the scene being run (the latest one made in it).</summary>
    public static ListLevel? instance
    {
        get => Singleton.Current<ListLevel>();
        set => Singleton.Set(value);
    }

    public Entity? container;
    public ScrollList? scroller;
    /// <summary>The row cell the list copies (a switched-off entity of the screen tree).</summary>
    public Entity? rowTemplate;
    /// <summary>The footer cell the list copies.</summary>
    public Entity? footerTemplate;
    [NotSerialized] public int numberOfCellsPerRow = 3;
    [NotSerialized] public List<Data> _data = new();

    /// <summary>The row and placement of the last jump (for the look of the list and its tests).</summary>
    [NotSerialized] public (int row, float placement) lastJump;

    public static int RowCount => (SectionSettings.TotalLevel + 2) / 3;
    public static int LastRow => (SectionSettings.TotalLevel - 1) / 3;
    public static int RowOf(int level) => (level - 1) / 3;

    protected override void Awake() => Singleton.Claim(this, SingletonRule.Replace);

    protected override void Start()
    {
        BuildData();
        if (opened) return; // opened before its first run: that opening's jump stands
        if (scroller.Exists())
        {
            scroller.Delegate = this;
            scroller.ReloadData();
        }
        else Log.Warn("the level list has no scroll list: it shows no levels");
    }

    private void BuildData()
    {
        if (_data.Count > 0) return;
        int total = SectionSettings.TotalLevel;
        int rows = total / numberOfCellsPerRow + (total % numberOfCellsPerRow == 0 ? 0 : 1);
        for (int r = 1; r <= rows; r++) _data.Add(new RowData { idRow = r });
        _data.Add(new FooterData());
    }

    /// <summary>
    /// The row to jump to and its placement: the first row when asked; otherwise the row of the highest open level
    /// (from the main menu) or of the current level, except near the end, where the end of the list shows.
    /// </summary>
    public static (int row, float placement) TargetRow(bool scrollToFirst, bool firstOpen, int lastLevel, int currentLevel)
    {
        if (!firstOpen && scrollToFirst) return (0, 0.5f);
        int reference = firstOpen ? lastLevel : currentLevel;
        int row = Math.Clamp(RowOf(reference), 0, LastRow);
        return LastRow - row <= 2 ? (LastRow, 1f) : (row, 0.5f);
    }

    [NotSerialized] private bool opened;

    public void OnOpen(bool scrollToFirst, bool firstOpen)
    {
        opened = true;
        if (container.Exists())
        {
            container.SetActive(true);
            container.LocalPosition = System.Numerics.Vector3.Zero;
        }
        var ui = UIController.instance;
        if (ui.Exists())
        {
            LevelProgress.Of(Scene).Stop();
            if (ui.gamePlay.Exists()) ui.gamePlay.Entity.SetActive(false);
        }
        BuildData();
        if (!scroller.Exists()) return;
        scroller.Delegate = this;
        scroller.ReloadData(0f);
        var game = GameController.instance;
        lastJump = TargetRow(scrollToFirst, firstOpen, SectionSettings.LastLevel, game.Exists() ? game.currentLevelID : 1);
        scroller.JumpToDataIndex(lastJump.row, lastJump.placement, lastJump.placement);
    }

    public void OnClose()
    {
        if (container.Exists()) container.SetActive(false);
    }

    /// <summary>The list is up.</summary>
    public bool Showing => container.Exists() && container.ActiveInHierarchy;

    public void OnClickBackToMainMenu()
    {
        if (!Showing) return; // a level started from a cell while the button swelled: the list is gone
        var ui = UIController.instance;
        if (!ui.Exists()) { OnClose(); return; }
        ui.StartFadeScreen(() =>
        {
            ui.BackToMain();
            var sound = SoundManager.instance;
            if (sound.Exists()) sound.PlayBackgroundSound(sound.listMusicMainMenu);
            OnClose();
        });
    }

    public void OnBeginDrag()
    {
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayNextPageLevel();
    }

    /// <summary>Starts level <paramref name="id"/> from its cell, at once; a level that is not there, or refused, keeps the list.</summary>
    public void StartLevel(int id)
    {
        var ui = UIController.instance;
        var game = GameController.instance;
        if (!game.Exists()) return;
        if (!game.HasLevel(id)) { Log.Info($"level {id} is not there yet"); return; }
        var progress = LevelProgress.Of(Scene);
        if (ui.Exists()) progress.Play();
        if (!game.LoadLevel(id))
        {
            if (ui.Exists()) progress.Stop();
            return;
        }
        OnClose();
        if (ui.Exists())
        {
            if (ui.gamePlay.Exists()) ui.gamePlay.Entity.SetActive(true);
            progress.Play();
        }
        var sound = SoundManager.instance;
        if (sound.Exists()) sound.PlayBackgroundSound(sound.listMusicGamePlay);
    }

    // ---- what the scroll list asks ----

    public int GetNumberOfCells(ScrollList list) => _data.Count;

    public float GetCellViewSize(ScrollList list, int dataIndex) => CellSize;

    public Entity GetCellView(ScrollList list, int dataIndex, int cellIndex)
    {
        var entry = _data[cellIndex];
        if (entry is RowData && rowTemplate.Exists())
        {
            var view = list.GetCellView(rowTemplate);
            view.Name = $"Cell {cellIndex * 3} to {cellIndex * 3 + 2}";
            view.GetComponent<LevelRowCellView>()?.SetData(_data, cellIndex);
            return view;
        }
        var footer = footerTemplate.Exists() ? list.GetCellView(footerTemplate) : list.GetCellView("footer", _ => Scene.CreateEntity("footer"));
        footer.Name = "[Cross Ads]";
        return footer;
    }
}
