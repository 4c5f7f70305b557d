using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A lamp that switches itself off and on forever: the first switch comes <see cref="timeDelayStart"/> seconds
/// after the first run, each later one <see cref="timeDelay"/> + <see cref="ColliderDelay"/> seconds after the one
/// before. A switch plays "off" or "on" on <see cref="skeLamp"/>, cross-fades <see cref="DenBao"/> (lit) against
/// <see cref="NguocChieu"/> (dark) over <see cref="FadeTime"/>, and <see cref="ColliderDelay"/> seconds later sets
/// the colliders: <see cref="boxEnable"/> (and the entity of <see cref="boxNvp"/>) while the lamp is on,
/// <see cref="boxEnable2"/> while it is off; <see cref="modelFade"/> swaps the two.
/// </summary>
public class LampOnOff : Component
{
    public const float FadeTime = 1f;
    /// <summary>From a switch to its collider update, the next switch being timed from there.</summary>
    public const float ColliderDelay = 0.2f;

    public bool modelFade;
    public List<SpriteRenderer?> DenBao = new();
    public List<SpriteRenderer?> NguocChieu = new();
    public Collider2D? boxNvp;
    public List<Collider2D?> boxEnable = new();
    public List<Collider2D?> boxEnable2 = new();
    public float timeDelay = 3f;
    public float timeDelayStart = 3f;
    public bool contac = true;
    [NotSerialized] public bool daochieu;
    public float anpha = 1f;
    public Skeleton? skeLamp;
    /// <summary>Played as the lamp comes on; none by default.</summary>
    public AudioClip? soundOn;
    /// <summary>Played as the lamp goes out; none by default.</summary>
    public AudioClip? soundOff;

    protected override void Start() => ShowSuong(timeDelayStart);

    /// <summary>After <paramref name="timedata"/> seconds: the animation of the coming state, then the switch.</summary>
    public void ShowSuong(float timedata)
    {
        if (!IsActiveAndEnabled) return;
        TaskUtil.Delay(this, () =>
        {
            if (skeLamp.Exists()) skeLamp.SetAnimation(0, contac ? "off" : "on", true);
            contac = !contac;
            battat(contac);
        }, timedata);
    }

    /// <summary>Sets the lamp on (<paramref name="model"/> true) or off: the fades now, the colliders a moment later, then the next wait.</summary>
    public void battat(bool model)
    {
        contac = model;
        FadeAll(DenBao, model ? anpha : 0f);
        FadeAll(NguocChieu, model ? 0f : anpha);
        var clip = model ? soundOn : soundOff;
        if (clip is not null && SoundManager.instance.Exists()) SoundManager.instance.PlayAudioClip(clip);

        // not bound to the lamp: a lamp removed by then is left alone
        TaskUtil.Later(this, () =>
        {
            if (!this.Exists()) return;
            if (GetComponentInParent<LevelContent>() is { framed: true }) { ShowSuong(timeDelay); return; } // a picture now: its light only
            daochieu = model ^ modelFade;
            foreach (var c in boxEnable) if (c.Exists()) c.Enabled = daochieu;
            foreach (var c in boxEnable2) if (c.Exists()) c.Enabled = !daochieu;
            if (boxNvp.Exists()) boxNvp.Entity.SetActive(daochieu);
            ShowSuong(timeDelay);
        }, ColliderDelay);
    }

    private void FadeAll(List<SpriteRenderer?> sprites, float alpha)
    {
        foreach (var s in sprites)
            if (s.Exists()) Scene.Tweens.Alpha(s, alpha, FadeTime);
    }
}
