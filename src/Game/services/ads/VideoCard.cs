using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The desktop's rewarded video: a full-screen card drawn by the game, a short scene of an ember swinging on its
/// rope between two lanterns under the dusk sky, with a countdown and a close button. Watched to the end, it
/// reports the reward from a background thread, as a video library does; closed early, it reports nothing. With
/// <see cref="noFill"/> set, a show is answered "no fill" and nothing is shown. While the card covers the game, the
/// app counts as paused and the game's clock is held: the level under it does not move on (its physics, timed
/// sequences, tweens and timers wait), while the card, its countdown and its close button run.
/// </summary>
public class VideoCard : Component, IRewardedVideoAds
{
    public const string Placement = "desktop_card";
    public const float SwingPeriod = 2.4f;
    public const float SwingDegrees = 26f;

    public Label? countdown;
    /// <summary>The disc behind the seconds, hidden once the video has been watched.</summary>
    public Entity? countdownDisc;
    public Label? caption;
    public RectTransform? progressFill;
    public Entity? swing;
    public Button? closeButton;
    public List<Entity?> lanterns = new();
    public List<Image?> glows = new();
    public List<Image?> twinkles = new();

    /// <summary>How long a video runs, in seconds of game time.</summary>
    [NotSerialized] public float seconds = ServiceSettings.DefaultVideoSeconds;
    [NotSerialized] public bool noFill;

    [NotSerialized] public float remaining;
    [NotSerialized] public bool showing;
    [NotSerialized] public bool watched;
    /// <summary>How many shows were asked for, served or not.</summary>
    [NotSerialized] public int showsAsked;
    /// <summary>The background report of the last reward or failure (tests wait on it).</summary>
    [NotSerialized] public Task? lastReport;
    [NotSerialized] public readonly List<bool> pauses = new();

    public event Action<string>? Rewarded;
    public event Action<string>? ShowFailed;

    private float _clock;
    private float _fillWidth = -1;

    public const string WatchingText = "{0}";
    public const string WatchingCaption = "Watch to the end for your reward";
    public const string WatchedText = "Reward earned! Close the video to go on.";

    public void ShowRewardedVideo()
    {
        showsAsked++;
        if (noFill)
        {
            Log.Info("video card: no fill, no video to show");
            Report(() => ShowFailed?.Invoke("no fill"));
            return;
        }
        if (showing) { Log.Info("video card: a video is already showing"); return; }
        showing = true;
        watched = false;
        remaining = seconds;
        _clock = 0;
        Entity.RunsWhileHeld = true; // the card is what goes on while the game waits under it
        Entity.SetActive(true);
        Entity.SetSiblingIndex(int.MaxValue); // over every other screen
        Show(0);
        Scene.HoldClock(this);
        Scene.SetAppPaused(true);
        Log.Info($"video card: showing a {seconds:0.#} s video");
    }

    public void OnPause(bool paused) => pauses.Add(paused);

    /// <summary>The close button: ends the video; before its end, without a reward.</summary>
    public void OnClickClose()
    {
        if (!showing) return;
        if (!watched) Log.Info("video card: closed before the end, no reward");
        showing = false;
        Entity.SetActive(false);
        Scene.ReleaseClock(this);
        Scene.SetAppPaused(false);
    }

    /// <summary>A card switched off or removed by anything else lets the game go on.</summary>
    protected override void OnDisable()
    {
        if (!showing) return;
        showing = false;
        Scene.ReleaseClock(this);
        Scene.SetAppPaused(false);
    }

    protected override void Update()
    {
        if (!showing) return;
        float dt = DeltaTime;
        _clock += dt;
        if (!watched)
        {
            remaining -= dt;
            if (remaining <= 0f)
            {
                remaining = 0f;
                watched = true;
                Log.Info("video card: watched to the end, reward reported");
                Report(() => Rewarded?.Invoke(Placement));
            }
        }
        Show(_clock);
    }

    /// <summary>Reports from a background thread, as a video library does.</summary>
    private void Report(Action report) => lastReport = Task.Run(report);

    private void Show(float t)
    {
        if (countdownDisc.Exists()) countdownDisc.SetActive(!watched);
        if (countdown.Exists()) countdown.text = watched ? "" : string.Format(WatchingText, (int)MathF.Ceiling(remaining));
        if (caption.Exists()) caption.text = watched ? WatchedText : WatchingCaption;
        if (progressFill.Exists())
        {
            if (_fillWidth < 0) _fillWidth = progressFill.sizeDelta.X;
            float done = seconds <= 0 ? 1f : Math.Clamp(1f - remaining / seconds, 0f, 1f);
            progressFill.sizeDelta = progressFill.sizeDelta with { X = _fillWidth * done };
        }
        float phase = t / SwingPeriod * MathF.Tau;
        if (swing.Exists()) swing.LocalRotation = SwingDegrees * MathF.Sin(phase);
        for (int i = 0; i < lanterns.Count; i++)
        {
            var l = lanterns[i];
            if (!l.Exists()) continue;
            var p = l.LocalPosition;
            l.LocalPosition = p with { Y = BaseY(l) + 8f * MathF.Sin(phase * 0.5f + i * 1.7f) };
        }
        for (int i = 0; i < glows.Count; i++)
            if (glows[i].Exists()) glows[i]!.Alpha = 0.55f + 0.3f * MathF.Sin(t * 3.1f + i * 2.3f);
        for (int i = 0; i < twinkles.Count; i++)
            if (twinkles[i].Exists()) twinkles[i]!.Alpha = 0.35f + 0.65f * MathF.Abs(MathF.Sin(t * 1.3f + i * 0.9f));
        if (closeButton.Exists())
            closeButton.Entity.LocalScale = new Vector3(watched ? 1.1f + 0.08f * MathF.Sin(t * 6f) : 1f);
    }

    private readonly Dictionary<Entity, float> _baseY = new();
    private float BaseY(Entity e)
    {
        if (!_baseY.TryGetValue(e, out var y)) _baseY[e] = y = e.LocalPosition.Y;
        return y;
    }
}
