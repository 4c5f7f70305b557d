using System.Globalization;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>A level cell of the list: the level's number and its passed, current or locked look; an open cell starts its level.</summary>
public class LevelCellView : Component
{
    [NotSerialized] public int ID;
    public Entity? container;
    public Label? itemLevelIdText;
    public Image? bgImage;
    public string spritePass = "tile_solved";
    public string spriteNotPass = "tile_locked";
    public string SpriteProcessing = "tile_unlocked";
    public Entity? lockObj;
    public Entity? doneObj;
    public Entity? playingObj;
    public Button? button;
    /// <summary>The number's colour on an open cell, and on a locked one (a dusky lilac that reads on the dark tile).</summary>
    public Color numberColor = new(0.36f, 0.22f, 0.14f, 1f);
    public Color lockedNumberColor = new(0.74f, 0.69f, 0.88f, 0.85f);

    [NotSerialized] public CellLook look;

    /// <summary>The look of level <paramref name="id"/>: it depends only on the highest open level and whether all were won.</summary>
    public static CellLook LookOf(int id, int lastLevel, bool winAll, int total)
    {
        if (id < lastLevel || (id == lastLevel && lastLevel == total && winAll)) return CellLook.Passed;
        return id > lastLevel ? CellLook.Locked : CellLook.Current;
    }

    public void SetData(IReadOnlyList<Data>? data, int idCell)
    {
        int total = SectionSettings.TotalLevel;
        if (idCell > total)
        {
            if (container.Exists()) container.SetActive(false);
            if (button.Exists()) button.interactable = false;
            ID = idCell;
            return;
        }
        if (container.Exists()) container.SetActive(true);
        ID = idCell;
        if (itemLevelIdText.Exists()) itemLevelIdText.text = idCell.ToString(CultureInfo.InvariantCulture);
        look = LookOf(idCell, SectionSettings.LastLevel, SectionSettings.WinAllLevel, total);
        if (bgImage.Exists()) bgImage.sprite = look switch
        {
            CellLook.Passed => spritePass,
            CellLook.Locked => spriteNotPass,
            _ => SpriteProcessing,
        };
        if (itemLevelIdText.Exists()) itemLevelIdText.color = look == CellLook.Locked ? lockedNumberColor : numberColor;
        if (doneObj.Exists()) doneObj.SetActive(look == CellLook.Passed);
        if (lockObj.Exists()) lockObj.SetActive(look == CellLook.Locked);
        if (playingObj.Exists()) playingObj.SetActive(look == CellLook.Current);
        if (button.Exists()) button.interactable = look != CellLook.Locked;
    }

    /// <summary>Starts this cell's level at once (no fade); a locked cell does not respond.</summary>
    public void OnLevelButtonClick()
    {
        if (look == CellLook.Locked || ID < 1 || ID > SectionSettings.TotalLevel) return;
        var list = ListLevel.instance;
        if (list.Exists()) list.StartLevel(ID);
    }
}
