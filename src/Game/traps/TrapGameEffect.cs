using System.Collections;
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A trap chosen by its <see cref="trap"/> kind. The looping kinds (<see cref="TRAP_ALL.SWITCHSPRITE"/>,
/// <see cref="TRAP_ALL.ACTIVECONTAC"/>, <see cref="TRAP_ALL.TRAPSCALE"/>) start at the trap's first run and go on
/// while it is active; they are not started again when it is enabled again. <see cref="TRAP_ALL.SETANI"/> poses its
/// skeletons once at the first run. "Hand" sets off <see cref="TRAP_ALL.TRAPMOVE"/> (one run at a time, lasting
/// 2 × <see cref="speed"/> + 0.1 s, not tied to the trap), <see cref="TRAP_ALL.BAODONG"/> and
/// <see cref="TRAP_ALL.ACTIVE"/> (its delays owned by the level's root).
/// </summary>
public class TrapGameEffect : TrapGame
{
    /// <summary>Seconds between a run's arrival at <see cref="pos1"/> and its start back.</summary>
    public const float TurnPause = 0.1f;
    /// <summary>Seconds of each scale pulse of <see cref="TRAP_ALL.TRAPSCALE"/>.</summary>
    public const float PulseTime = 1f;

    public TRAP_ALL trap;
    /// <summary>First sprite (switching); the alarm sprite.</summary>
    public string? spr1;
    /// <summary>Second sprite (switching).</summary>
    public string? spr2;
    /// <summary>The renderer whose sprite is switched or set to the alarm sprite.</summary>
    public SpriteRenderer? Sprme;
    /// <summary>Outward places of a run, paired by index with <see cref="objMove"/>.</summary>
    public List<Entity?> pos1 = new();
    /// <summary>Return places of a run, paired by index with <see cref="objMove"/>.</summary>
    public List<Entity?> pos2 = new();
    /// <summary>What a run moves.</summary>
    public List<Entity?> objMove = new();
    /// <summary>Seconds before <see cref="objectShow"/> is shown.</summary>
    public float delayShowObj;
    /// <summary>Seconds before <see cref="objectOff"/> is hidden.</summary>
    public float delayOffObj;
    /// <summary>Seconds: the period of the loops; the length of each leg of a run.</summary>
    public float speed;
    /// <summary>The alarm box: the trap's first child, taken at the first run.</summary>
    [NotSerialized] public Entity? BoxBaoDong;
    /// <summary>Skeletons posed at the start, paired by index with <see cref="nameAnim"/>.</summary>
    public List<Skeleton?> Chay = new();
    public List<string?> nameAnim = new();
    public List<Entity?> objectShow = new();
    public List<Entity?> objectOff = new();
    /// <summary>A run is going on.</summary>
    [NotSerialized] public bool Block;
    /// <summary>The uniform scale the pulse grows to.</summary>
    public float ScaleToTrap;
    /// <summary>Played when the trap is set off (a run starting, the alarm, the reveal); none by default.</summary>
    public AudioClip? sound;

    private bool _warnedPairs;

    protected override void Start()
    {
        switch (trap)
        {
            case TRAP_ALL.SWITCHSPRITE:
                StartCoroutine(PlaySwitchSprite());
                break;
            case TRAP_ALL.BAODONG:
                if (Entity.Children.Count > 0) BoxBaoDong = Entity.Children[0];
                break;
            case TRAP_ALL.SETANI:
                PoseSkeletons();
                break;
            case TRAP_ALL.ACTIVECONTAC:
                if (Entity.Children.Count == 0) break;
                BoxBaoDong = Entity.Children[0];
                StartCoroutine(PlayactiveContrac());
                break;
            case TRAP_ALL.TRAPSCALE:
                StartCoroutine(TrapScale());
                break;
        }
    }

    private void PoseSkeletons()
    {
        for (int i = 0; i < Chay.Count; i++)
        {
            var skeleton = Chay[i];
            if (!skeleton.Exists()) continue;
            if (i >= nameAnim.Count || nameAnim[i] is not { } anim)
            {
                WarnPairs("nameAnim", "Chay");
                continue;
            }
            skeleton.SetAnimation(0, anim, loop: false);
            skeleton.startLoop = false;
        }
    }

    public override void HitMe()
    {
        switch (trap)
        {
            case TRAP_ALL.ACTIVE:
                PlaySound();
                var show = objectShow.ToList();
                var off = objectOff.ToList();
                TaskUtil.Later(this, () => { foreach (var e in show) if (e.Exists()) e.SetActive(true); }, delayShowObj);
                TaskUtil.Later(this, () => { foreach (var e in off) if (e.Exists()) e.SetActive(false); }, delayOffObj);
                break;
            case TRAP_ALL.BAODONG:
                PlaySound();
                if (Sprme.Exists()) Sprme.sprite = spr1;
                if (BoxBaoDong.Exists()) BoxBaoDong.SetActive(true);
                break;
            case TRAP_ALL.TRAPMOVE:
                MoveTrap();
                break;
        }
    }

    /// <summary>Moves the objects out to <see cref="pos1"/> and, after a short pause, back to <see cref="pos2"/>; ignored while a run goes on.</summary>
    public void MoveTrap()
    {
        if (Block) return;
        Block = true;
        PlaySound();
        MoveAll(pos1);
        Utility.Delay(() =>
        {
            MoveAll(pos2);
            Utility.Delay(() => Block = false, speed, this);
        }, speed + TurnPause, this);
    }

    /// <summary>Starts a tween of each object to the world position its paired place has now.</summary>
    private void MoveAll(List<Entity?> places)
    {
        for (int i = 0; i < objMove.Count; i++)
        {
            var obj = objMove[i];
            if (!obj.Exists()) continue;
            if (i >= places.Count)
            {
                WarnPairs(places == pos1 ? "pos1" : "pos2", "objMove");
                continue;
            }
            var to = places[i];
            if (!to.Exists()) continue;
            obj.Scene.Tweens.Position(obj, to.Position, speed);
        }
    }

    /// <summary>Alternates the sprite of <see cref="Sprme"/> between <see cref="spr1"/> and <see cref="spr2"/>; the first switch comes at once.</summary>
    public IEnumerator PlaySwitchSprite()
    {
        while (true)
        {
            if (Sprme.Exists()) Sprme.sprite = Sprme.sprite == spr1 ? spr2 : spr1;
            yield return new WaitForSeconds(speed);
        }
    }

    /// <summary>Flips the alarm box on and off every <see cref="speed"/> seconds until it is gone.</summary>
    public IEnumerator PlayactiveContrac()
    {
        while (true)
        {
            if (!BoxBaoDong.Exists())
            {
                yield return null;
                yield break;
            }
            BoxBaoDong.SetActive(!BoxBaoDong.ActiveSelf);
            yield return new WaitForSeconds(speed);
        }
    }

    /// <summary>Every <see cref="speed"/> seconds: a 1 s tween to full size when the scale is 0 on x, else to nothing.</summary>
    public IEnumerator TrapScale()
    {
        while (true)
        {
            var to = Entity.LocalScale.X == 0 ? new Vector3(ScaleToTrap) : Vector3.Zero;
            Scene.Tweens.Scale(Entity, to, PulseTime);
            yield return new WaitForSeconds(speed);
        }
    }

    private void PlaySound()
    {
        if (sound is not null && SoundManager.instance.Exists()) SoundManager.instance.PlayAudioClip(sound);
    }

    private void WarnPairs(string list, string against)
    {
        if (_warnedPairs) return;
        _warnedPairs = true;
        Log.Warn($"trap '{Entity.PathName}': {list} holds fewer entries than {against}; the unpaired ones are left alone");
    }
}
