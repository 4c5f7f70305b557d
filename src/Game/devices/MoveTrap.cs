using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Shuttles <see cref="trapMove"/> between <see cref="pos1"/> and <see cref="pos2"/> at <see cref="speed"/>,
/// pausing <see cref="timeDelay"/> seconds at each end (not at <see cref="posNoDelay"/>), spinning
/// <see cref="trapRotate"/> with <see cref="contacRotate"/>, mirroring <see cref="objectScale"/> at each end with
/// <see cref="contacScale"/>, and swapping the tags of <see cref="changeTag"/> when the body passes
/// <see cref="posMocChangtag"/> during play (at most once per <see cref="SwapBlockTime"/> seconds).
/// With its body out of the physics world (the level framed in a result popup) it moves the body's entity along the
/// track itself, in the level's own frame, so the trap goes on travelling at the level's scale.
/// </summary>
public class MoveTrap : Component
{
    /// <summary>From the first run to the start of the first leg, towards <see cref="pos2"/>.</summary>
    public const float StartDelay = 0.2f;
    /// <summary>How long a tag swap blocks the next.</summary>
    public const float SwapBlockTime = 0.5f;
    /// <summary>Distance in x and y at which the body has reached an end or passes the swap milestone.</summary>
    public const float ReachDistance = 0.1f;
    /// <summary>Degrees of spin per second per unit of <see cref="speed"/>.</summary>
    public const float SpinRate = 250f;

    public Entity? pos1;
    public Entity? pos2;
    [NotSerialized] public Entity? target;
    public float speed;
    public float timeDelay;
    public Entity? trapRotate;
    public Body2D? trapMove;
    public bool contacRotate;
    public bool contacMove = true;
    public bool contacScale;
    public Entity? objectScale;
    [NotSerialized] public int dir = 1;
    public string tag1 = TargetEffect.FinishTag;
    public string tag2 = "Player";
    public List<Entity?> changeTag = new();
    public Entity? posNoDelay;
    public Entity? posMocChangtag;
    [NotSerialized] public bool blockSpam;
    /// <summary>Played as the body turns back at an end; none by default.</summary>
    public AudioClip? sound;

    protected override void Start()
    {
        TaskUtil.Delay(this, () =>
        {
            if (!contacMove) return;
            target = pos2;
            dir = 1;
        }, StartDelay);
    }

    protected override void Update()
    {
        if (!trapMove.Exists()) return;
        if (contacRotate)
        {
            var spun = trapRotate.Exists() ? trapRotate : trapMove.Entity;
            spun.LocalRotation += DeltaTime * speed * dir * SpinRate;
        }
        if (!contacMove || !target.Exists()) return;
        if (!trapMove.IsActiveAndEnabled) { MoveByHand(); return; }
        _playScale = ScaleOfTrack();

        var here = trapMove.Entity.Position2D;
        var to = target.Position2D - here;
        trapMove.Velocity = to.LengthSquared() > 0 ? speed * Vector2.Normalize(to) : Vector2.Zero;

        var ui = UIController.instance;
        if (ui.Exists() && ui.currentState == UIController.State.Play && posMocChangtag.Exists()
            && Vector2.Distance(trapMove.Position, posMocChangtag.Position2D) < ReachDistance)
            ChangeTagRope();

        if (Vector2.Distance(here, target.Position2D) <= ReachDistance)
        {
            trapMove.Velocity = Vector2.Zero;
            trapMove.Position = target.Position2D;
            Reverse();
        }
    }

    /// <summary>The world scale of what the body moves in, as last seen in play (1 until then).</summary>
    private float _playScale = 1f;

    private float ScaleOfTrack() => trapMove!.Entity.Parent is { } p ? MathF.Abs(p.LossyScale.X) : 1f;

    /// <summary>The body's kinematic motion without the physics world: the same path, in the track's own units.</summary>
    private void MoveByHand()
    {
        var e = trapMove!.Entity;
        var to = e.Parent is { } parent ? parent.InverseTransformPoint(target!.Position2D) : target!.Position2D;
        var here = new Vector2(e.LocalPosition.X, e.LocalPosition.Y);
        float step = speed * DeltaTime / Math.Max(_playScale, 1e-4f);
        float left = Vector2.Distance(here, to);
        if (left <= ReachDistance / Math.Max(_playScale, 1e-4f) || left <= step)
        {
            e.LocalPosition = new Vector3(to, e.LocalPosition.Z);
            Reverse();
            return;
        }
        var next = here + (to - here) / left * step;
        e.LocalPosition = new Vector3(next, e.LocalPosition.Z);
    }

    /// <summary>Swaps the tags of <see cref="changeTag"/> (<see cref="tag1"/> to <see cref="tag2"/>, anything else to <see cref="tag1"/>), then blocks swapping for half a second.</summary>
    public void ChangeTagRope()
    {
        if (blockSpam) return;
        blockSpam = true;
        foreach (var e in changeTag)
            if (e.Exists()) e.Tag = e.Tag == tag1 ? tag2 : tag1;
        if (IsActiveAndEnabled) TaskUtil.Delay(this, () => blockSpam = false, SwapBlockTime);
    }

    /// <summary>Turns back at an end: the other end becomes the target, after the pause unless the new target is <see cref="posNoDelay"/>.</summary>
    public void Reverse()
    {
        contacMove = false;
        if (target == pos1) { target = pos2; dir = 1; }
        else { target = pos1; dir = -1; }
        if (contacScale && objectScale.Exists())
        {
            var s = objectScale.LocalScale;
            objectScale.LocalScale = new Vector3(-s.X, s.Y, 0);
        }
        if (sound is not null && SoundManager.instance.Exists()) SoundManager.instance.PlayAudioClip(sound);
        bool pause = !posNoDelay.Exists() || target == posNoDelay;
        if (pause && IsActiveAndEnabled) TaskUtil.Delay(this, () => contacMove = true, timeDelay);
        else contacMove = true;
    }

    protected override void OnDestroy()
    {
        if (trapMove.Exists()) trapMove.Velocity = Vector2.Zero;
    }
}
