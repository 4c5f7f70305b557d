using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The press feedback of a button: a short swell and back (0.1 s in all), then its real action, the authored
/// <see cref="completedAnimCallback"/>. Presses during the swell are ignored.
/// </summary>
public class BaseButton : Component
{
    /// <summary>How long the swell takes each way.</summary>
    public const float HalfTime = 0.05f;

    public UIEvent completedAnimCallback = new();
    public float percentScale = 110f;
    [NotSerialized] public bool isAnimRun;
    public bool isSound = true;

    /// <summary>Bound to the button's click.</summary>
    public void ButtonClick()
    {
        if (isAnimRun) return;
        var sound = SoundManager.instance;
        if (isSound && sound.Exists()) sound.PlayAudioClip(sound.mainButton);
        isAnimRun = true;
        var s = Entity.LocalScale;
        var big = new Vector3(s.X * percentScale / 100f, s.Y * percentScale / 100f, 0);
        Scene.Tweens.Scale(Entity, big, HalfTime).OnComplete(() =>
            Scene.Tweens.Scale(Entity, s, HalfTime).OnComplete(() =>
            {
                isAnimRun = false;
                completedAnimCallback.Invoke();
            }));
    }

    protected override void OnDisable()
    {
        // a button switched off mid-swell would stay locked; it wakes at its authored size
        isAnimRun = false;
    }
}
