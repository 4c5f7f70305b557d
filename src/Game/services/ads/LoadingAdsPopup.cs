using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A small popup that shows a loading indicator while it waits for a video, checking once at opening and then
/// every second; the fifth check gives up and shows the no-video message. Closing waits 0.25 s, lifts the dimming
/// and hides the popup. The repeating check is owned by nothing, so closing does not stop it: only the fifth check does.
/// </summary>
public class LoadingAdsPopup : Component
{
    /// <summary>The check that gives up.</summary>
    public const int ChecksBeforeNoVideo = 5;
    public const float CheckEvery = 1f;
    public const float CloseDelay = 0.25f;

    public Entity? Loadding;
    public Entity? Novideo;
    /// <summary>The ring of the loading indicator, turned while it shows.</summary>
    public Entity? spinner;
    public const float SpinDegreesPerSecond = 240f;
    [NotSerialized] public int countCheck;
    [NotSerialized] public bool isOpen;

    private sealed class Repeat { public bool cancelled; }
    private readonly List<Repeat> _repeats = new();
    private Scene? _scene;

    /// <summary>How many repeating checks are still scheduled.</summary>
    public int RepeatingChecks => _repeats.Count(r => !r.cancelled);

    public void OnOpen()
    {
        var bridge = Bridge.instance;
        if (bridge.Exists() && bridge.isAvailableVideoAds()) return;
        Entity.SetActive(true);
        countCheck = 0;
        isOpen = true;
        InvokeRepeating(CheckAvailableVideoAds, 0f, CheckEvery);
        if (Loadding.Exists()) Loadding.SetActive(true);
        if (Novideo.Exists()) Novideo.SetActive(false);
        if (bridge.Exists()) bridge.ReloadVideo();
        if (UIController.instance.Exists()) UIController.instance.FadeInPanelForLoading();
    }

    /// <summary>Starts the repeating check without resetting anything.</summary>
    public void CheckVideoAds() => InvokeRepeating(CheckAvailableVideoAds, 0f, CheckEvery);

    public void CheckAvailableVideoAds()
    {
        countCheck++;
        if (countCheck >= ChecksBeforeNoVideo)
        {
            OnNovideoAvailible();
            CancelInvoke();
            return;
        }
        var bridge = Bridge.instance;
        if (bridge.Exists() && bridge.isAvailableVideoAds() && isOpen) CloseLater();
    }

    protected override void Update()
    {
        if (spinner.Exists() && spinner.ActiveInHierarchy) spinner.LocalRotation -= SpinDegreesPerSecond * DeltaTime;
    }

    public void OnNovideoAvailible()
    {
        if (Loadding.Exists()) Loadding.SetActive(false);
        if (Novideo.Exists()) Novideo.SetActive(true);
    }

    public void OnClose()
    {
        if (isOpen) CloseLater();
    }

    private void CloseLater() => TaskUtil.Delay(this, () =>
    {
        if (UIController.instance.Exists()) UIController.instance.FadeOutPanel();
        Entity.SetActive(false);
        isOpen = false;
    }, CloseDelay);

    /// <summary>Calls <paramref name="action"/> after <paramref name="first"/> seconds and then every <paramref name="every"/>, owned by nothing.</summary>
    private void InvokeRepeating(Action action, float first, float every)
    {
        _scene ??= Scene;
        var scene = _scene;
        var repeat = new Repeat();
        _repeats.Add(repeat);
        void Tick()
        {
            if (repeat.cancelled || IsRemoved) return;
            action();
            if (repeat.cancelled || IsRemoved) return;
            Utility.Delay(Tick, every, scene);
        }
        Utility.Delay(Tick, first, scene);
    }

    /// <summary>Cancels every repeating call of this popup.</summary>
    private void CancelInvoke()
    {
        foreach (var r in _repeats) r.cancelled = true;
        _repeats.Clear();
    }
}
