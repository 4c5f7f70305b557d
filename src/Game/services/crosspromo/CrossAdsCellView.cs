using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>A cell of the level list that shows the cross-promotion panel in its container when it first runs.</summary>
public class CrossAdsCellView : CellViewBase
{
    public CrossAdsEvent? crossAds;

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
