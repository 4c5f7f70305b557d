using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The rate prompt: its content grows in over 0.5 s, and a second after opening it may be closed. The rate button
/// opens the game's store page and records that the player has rated; the popup stays until it is closed. With no
/// store page set the rate button is not shown, and nothing is recorded.
/// </summary>
public class RatePopup : Component
{
    public const float GrowTime = 0.5f;
    public const float CloseLock = 0.5f;

    public Entity? container;
    /// <summary>The rate button, shown only while there is a store page to open.</summary>
    public Entity? rateButton;
    [NotSerialized] public bool allowClickClose;

    public void Show() => OnOpen();

    public void OnOpen()
    {
        Entity.SetActive(true);
        if (rateButton.Exists()) rateButton.SetActive(Bridge.instance.Exists() && Bridge.instance.HasPage(nameof(Bridge.OpenRate)));
        if (container.Exists())
        {
            var owner = (Component?)RateController.instance ?? this;
            Scene.Tweens.Scale(container, Vector3.One, GrowTime).SetEase(EaseType.OutBack).OnComplete(() =>
            {
                if (owner.Exists()) TaskUtil.Delay(owner, () => allowClickClose = true, CloseLock);
            });
        }
        if (UIController.instance.Exists()) UIController.instance.FadeInPanel();
    }

    public void OnClose()
    {
        if (!allowClickClose) return;
        allowClickClose = false;
        if (UIController.instance.Exists()) UIController.instance.FadeOutPanel();
        if (container.Exists()) container.LocalScale = Vector3.Zero;
        Entity.SetActive(false);
    }

    public void OnRateButtonClick()
    {
        Log.Error("Rate");
        // recorded only when the page went out: a press that opened nothing leaves the player to be asked again
        if (Bridge.instance.Exists() && Bridge.instance.TryOpenRate()) RateController.HasRate = true;
        OnClose();
    }
}
