using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>A cell of the level list that shows the cross-promotion panel in its container when it first runs.</summary>
public class CrossAdsCellView : Component
{
    public CrossAdsEvent? crossAds;

    /// <summary>The list data and the starting index handed to the cell, as to every cell.</summary>
    [NotSerialized] public object? data;
    [NotSerialized] public int startIndex;

    public void SetData(object? listData, int start)
    {
        data = listData;
        startIndex = start;
    }

    protected override void Start()
    {
        if (!Bridge.instance.Exists() || !crossAds.Exists() || !crossAds.container.Exists())
        {
            Log.Warn("cross-promotion: the level list's cell has no bridge or container; the panel is not shown");
            return;
        }
        Bridge.instance.ShowCrossAds(crossAds.container, CrossAdsEvent.ShowDelay);
    }
}
