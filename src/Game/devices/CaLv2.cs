using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A lift: after <see cref="delaymove"/> seconds it starts its cycle, forever: a pause of <see cref="delayRuntime"/>
/// at the lowered height <see cref="yStart"/>, a rise to the local height <see cref="y"/> upright, a return at once
/// mirrored in y (the first move is such a return, so the lift begins by waiting at the bottom, mirrored), each move
/// over <see cref="MoveTime"/> seconds. While upright it enables <see cref="boxx"/>[i] once its height reaches
/// <see cref="mocShowUp"/>[i]; while mirrored it disables <see cref="boxx"/>[i] once its height falls to
/// <see cref="mocShowDow"/>[i]. The <see cref="boxx"/> are 3D trigger boxes.
/// </summary>
public class CaLv2 : Component
{
    public const float MoveTime = 2f;

    public float y = 0.114f;
    public float delaymove;
    public float delayRuntime;
    [NotSerialized] public float yStart;
    [NotSerialized] public bool contac;
    public List<float> mocShowUp = new();
    public List<float> mocShowDow = new();
    public List<BoxTrigger3D?> boxx = new();
    /// <summary>Played as each rise begins; none by default.</summary>
    public AudioClip? sound;

    protected override void Start()
    {
        yStart = Entity.LocalPosition.Y;
        TaskUtil.Delay(this, Move, delaymove);
    }

    /// <summary>The next move of the cycle: a rise after the pause, or a return at once; the next starts when it ends.</summary>
    public void Move()
    {
        if (!IsActiveAndEnabled) return;
        if (contac)
        {
            TaskUtil.Delay(this, () =>
            {
                Entity.LocalScale = new Vector3(1, 1, 0);
                if (sound is not null && SoundManager.instance.Exists()) SoundManager.instance.PlayAudioClip(sound);
                MoveTo(y);
            }, delayRuntime);
        }
        else
        {
            Entity.LocalScale = new Vector3(1, -1, 0);
            MoveTo(yStart);
        }
        contac = !contac;
    }

    private void MoveTo(float height)
    {
        var p = Entity.LocalPosition;
        Scene.Tweens.LocalPosition(Entity, new Vector3(p.X, height, p.Z), MoveTime).OnComplete(Move);
    }

    protected override void Update()
    {
        float h = Entity.LocalPosition.Y, sy = Entity.LocalScale.Y;
        if (sy == 1f)
        {
            for (int i = 0; i < mocShowUp.Count && i < boxx.Count; i++)
                if (h >= mocShowUp[i] && boxx[i] is { } b && b.Exists() && !b.Enabled) b.Enabled = true;
        }
        else if (sy == -1f)
        {
            for (int i = 0; i < mocShowDow.Count && i < boxx.Count; i++)
                if (h <= mocShowDow[i] && boxx[i] is { } b && b.Exists() && b.Enabled) b.Enabled = false;
        }
    }
}
