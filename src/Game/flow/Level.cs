/*
 * Runs a level's win in two timed steps around two canvas groups. Win shows the tick and fades in
 * the win object at once, swaps the looks after StepTime, then waits StepTime again before calling
 * back. ShowPose2 reaches the same solved look immediately, without sound, tick or callback.
 */
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>A simpler level root drawn as two canvas groups, an unsolved look and a solved look, with its own win presentation.</summary>
public class Level : Component
{
    public Entity? hint;
    public Entity? tick;
    public CanvasGroup? canvasGroupBefore;
    public CanvasGroup? canvasGroupAfter;
    [NotSerialized] public LevelSound? levelSound;
    public CanvasGroup? canvasGroupWinObj;

    /// <summary>From the win to the switch of looks, and from the switch to the callback.</summary>
    public const float StepTime = 1f;
    public const float WinObjFadeTime = 0.1f;

    /// <summary>
    /// Searches this entity first, then its active descendants, so a sound on a switched-off child
    /// is not found.
    /// </summary>
    protected override void Awake() => levelSound = LevelContent.FindLevelSound(Entity);

    public void UseHint()
    {
        if (hint.Exists()) hint.SetActive(true);
    }

    public void HideHint()
    {
        if (hint.Exists()) hint.SetActive(false);
    }

    public void Win(Callback? callback)
    {
        if (tick.Exists()) tick.SetActive(true);
        if (SoundManager.instance.Exists()) SoundManager.instance.PlaySoundTrue();
        if (canvasGroupWinObj.Exists()) Scene.Tweens.Alpha(canvasGroupWinObj, 1f, WinObjFadeTime);
        // The tick, sound and fade have already begun by here; the looks stay unswapped and the
        // callback is never called.
        if (!IsActiveAndEnabled) { Log.Warn($"level '{Entity.PathName}' is not running: its win presentation stops here"); return; }
        TaskUtil.Delay(this, () =>
        {
            if (levelSound.Exists()) levelSound.PlayWinSound();
            if (canvasGroupBefore.Exists())
            {
                canvasGroupBefore.alpha = 0f;
                canvasGroupBefore.Entity.SetActive(false);
            }
            if (canvasGroupAfter.Exists())
            {
                canvasGroupAfter.Entity.SetActive(true);
                canvasGroupAfter.alpha = 1f;
            }
            if (tick.Exists()) tick.SetActive(false);
            // Checked again because the level may have been switched off since the win; otherwise
            // the callback comes 1 + 1 = 2 s after Win.
            if (callback is not null && IsActiveAndEnabled) TaskUtil.Delay(this, () => callback(), StepTime);
        }, StepTime);
    }

    /// <summary>
    /// Needs no running component, as nothing here is delayed.
    /// </summary>
    public void ShowPose2()
    {
        if (canvasGroupAfter.Exists()) canvasGroupAfter.Entity.SetActive(true);
        if (canvasGroupBefore.Exists())
        {
            canvasGroupBefore.alpha = 0f;
            canvasGroupBefore.Entity.SetActive(false);
        }
        if (canvasGroupAfter.Exists()) canvasGroupAfter.alpha = 1f;
    }
}
