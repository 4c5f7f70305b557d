using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>Delays owned by nothing: a value tween that runs the action when it completes.</summary>
public static class Utility
{
    /// <summary>Runs <paramref name="onComplete"/> after <paramref name="time"/> seconds, whatever happens to the caller.</summary>
    public static Tween Delay(Action? onComplete, float time, Scene scene)
    {
        float value = 0;
        var tw = scene.Tweens.Value(0f, 1f, time, v => value = v);
        if (onComplete is not null) tw.OnComplete(onComplete);
        return tw;
    }

    /// <summary>
    /// As <see cref="Delay(Action?, float, Scene)"/> on behalf of a level object: tied to nothing but its level's root,
    /// so it belongs to the level (it goes with it, and a rewind's replay has it as play had it).
    /// </summary>
    public static Tween Delay(Action? onComplete, float time, Component from) =>
        Delay(onComplete, time, from.Scene).SetOwner(from.GetComponentInParent<LevelContent>()?.Entity);
}
