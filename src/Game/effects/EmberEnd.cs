using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// How a lost ember ends where spikes or water take it: its glow goes out at once, the ember itself shrinks and cools
/// to ash, and a hiss is heard (the puff of smoke and the spit of sparks are the effect's particles).
/// </summary>
public class EmberEnd : Component
{
    /// <summary>How long the ember takes to shrink and cool.</summary>
    public const float DyingSeconds = 0.45f;
    public const float GlowSeconds = 0.2f;
    /// <summary>The colour of an ember gone cold.</summary>
    public static readonly Color Ash = new(0.32f, 0.28f, 0.36f, 1f);

    public SpriteRenderer? ember;
    public SpriteRenderer? glow;
    public AudioClip? sound;

    protected override void Start()
    {
        if (sound is not null && SoundManager.instance.Exists()) SoundManager.instance.PlayAudioClip(sound);
        if (glow.Exists()) Scene.Tweens.Alpha(glow, 0f, GlowSeconds).SetEase(EaseType.Linear);
        if (!ember.Exists()) return;
        var body = ember;
        var warm = body.color;
        Scene.Tweens.Value(0f, 1f, DyingSeconds, k =>
        {
            if (!body.Exists()) return;
            float cool = Math.Min(1f, k * 1.6f);
            body.color = new Color(
                warm.R + (Ash.R - warm.R) * cool,
                warm.G + (Ash.G - warm.G) * cool,
                warm.B + (Ash.B - warm.B) * cool,
                warm.A * (1f - k * k));
            body.Entity.LocalScale = new Vector3(1f - 0.75f * k, 1f - 0.75f * k, 1f);
        }).SetOwner(Entity).SetEase(EaseType.InQuad);
    }
}
