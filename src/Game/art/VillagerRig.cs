/*
 * Builds a seven-bone villager and hands its clips to the keyframed base class. The constructor
 * passes the bone list to the base first, then registers four clips under six names. Tracks and
 * sprite swaps find their bones by the names given in the bone list, so renaming a bone means
 * changing the clips too. Keys are offsets from the rest pose, and each track ends at its clip's
 * length.
 */
using System.Numerics;
using static Knotwick.Game.Art.VillagerArt;

namespace Knotwick.Game.Art;

/// <summary>
/// The villager: legs, torso, head and two arms. The figure stands 1.4 units tall with the skeleton's
/// origin at its middle (a 0.7 × 1.4 box centred on the entity covers it); it turns about its feet. Animations: "idle" (breathing, loops), "scared" (shivering, arms up),
/// "happy" and "win" (jumping cheer), "fall" and "lose" (topples over; hold its end).
/// </summary>
internal sealed class VillagerRig : KeyframedRig
{
    public const string Name = "villager";
    /// <summary>Every part of every pose stays inside this box of the skeleton's space.</summary>
    public static readonly (Vector2 min, Vector2 max) Bounds = (new Vector2(-1.9f, -1.1f), new Vector2(1.9f, 1.4f));
    /// <summary>Where the feet are, below the origin, and how much the parts are enlarged to make 1.4 units.</summary>
    public const float FeetY = -0.7f, Size = 1.12f;

    /// <summary>
    /// The bone list has to be static, because it is evaluated for the base call before this
    /// instance's constructor body runs.
    /// </summary>
    public VillagerRig() : base(Name, Bones())
    {
        AddClip("idle", Idle());
        AddClip("scared", Scared());
        // One clip object serves both names, so a change to the cheer shows in "happy" and "win"
        // alike.
        var happy = Happy();
        AddClip("happy", happy);
        AddClip("win", happy);
        var fall = Fall();
        AddClip("fall", fall);
        AddClip("lose", fall);
    }

    /// <summary>
    /// Positions are relative to the parent bone and are enlarged by the root's scale. The head
    /// joint, for example, sits at 0.39 + 0.42 = 0.81 above the feet, which is 0.81 × 1.12 - 0.7 =
    /// 0.207 in the skeleton's space.
    /// </summary>
    static IEnumerable<RigBone> Bones()
    {
        var head = new Vector2(HeadW, HeadH); var torso = new Vector2(TorsoW, TorsoH);
        var arm = new Vector2(ArmW, ArmH); var leg = new Vector2(LegW, LegH);
        yield return new RigBone("root", null, new Vector2(0, FeetY), null, Vector2.Zero, 0, Size);
        yield return new RigBone("legL", "root", new Vector2(-0.075f, 0.395f), "villager_leg", leg, 1);
        yield return new RigBone("legR", "root", new Vector2(0.075f, 0.395f), "villager_leg", leg, 1);
        yield return new RigBone("torso", "root", new Vector2(0, 0.39f), "villager_torso", torso, 2);
        yield return new RigBone("armL", "torso", new Vector2(-0.15f, 0.39f), "villager_arm", arm, 0);
        yield return new RigBone("armR", "torso", new Vector2(0.15f, 0.39f), "villager_arm", arm, 0);
        yield return new RigBone("head", "torso", new Vector2(0, 0.42f), "villager_head", head, 3);
    }

    /// <summary>
    /// First and last keys match on every track, so the loop has no jump. The arms mirror each
    /// other by sign.
    /// </summary>
    static RigClip Idle() => new RigClip(2.4f)
        .Track("torso", new RigKey(0), new RigKey(1.2f, Rot: 1, ScaleY: 1.035f), new RigKey(2.4f))
        .Track("head", new RigKey(0), new RigKey(0.6f, 3), new RigKey(1.8f, -3), new RigKey(2.4f))
        .Track("armL", new RigKey(0, -4), new RigKey(1.2f, -8), new RigKey(2.4f, -4))
        .Track("armR", new RigKey(0, 4), new RigKey(1.2f, 8), new RigKey(2.4f, 4));

    /// <summary>
    /// The head tilts against the torso it hangs from: 2 - 4 = -2 degrees at the start, -2 + 4 = 2
    /// at 0.25 s.
    /// </summary>
    static RigClip Scared() => new RigClip(0.5f)
        .Sprite("head", "villager_head_scared")
        .Track("root", new RigKey(0), new RigKey(0.125f, X: 0.012f), new RigKey(0.25f), new RigKey(0.375f, X: -0.012f), new RigKey(0.5f))
        .Track("torso", new RigKey(0, 2, ScaleY: 0.97f), new RigKey(0.25f, -2, ScaleY: 0.97f), new RigKey(0.5f, 2, ScaleY: 0.97f))
        .Track("head", new RigKey(0, -4), new RigKey(0.25f, 4), new RigKey(0.5f, -4))
        .Track("armL", new RigKey(0, -140), new RigKey(0.25f, -152), new RigKey(0.5f, -140))
        .Track("armR", new RigKey(0, 140), new RigKey(0.25f, 152), new RigKey(0.5f, 140))
        .Track("legL", new RigKey(0, -7), new RigKey(0.25f, -4), new RigKey(0.5f, -7))
        .Track("legR", new RigKey(0, 7), new RigKey(0.25f, 4), new RigKey(0.5f, 7));

    /// <summary>
    /// The root lifts 0.15 at 0.2 s, lands squashed to 0.94 at 0.4 s and has recovered by 0.55 s.
    /// The legs spread only around the top of the jump.
    /// </summary>
    static RigClip Happy() => new RigClip(0.8f)
        .Sprite("head", "villager_head_happy")
        .Track("root", new RigKey(0), new RigKey(0.2f, Y: 0.15f, ScaleY: 1.03f), new RigKey(0.4f, ScaleY: 0.94f), new RigKey(0.55f), new RigKey(0.8f))
        .Track("armL", new RigKey(0, -150), new RigKey(0.2f, -168), new RigKey(0.4f, -140), new RigKey(0.8f, -150))
        .Track("armR", new RigKey(0, 150), new RigKey(0.2f, 168), new RigKey(0.4f, 140), new RigKey(0.8f, 150))
        .Track("head", new RigKey(0), new RigKey(0.2f, 6), new RigKey(0.6f, -6), new RigKey(0.8f))
        .Track("legL", new RigKey(0), new RigKey(0.2f, -12), new RigKey(0.4f), new RigKey(0.8f))
        .Track("legR", new RigKey(0), new RigKey(0.2f, 12), new RigKey(0.4f), new RigKey(0.8f));

    /// <summary>
    /// The root leans 8 degrees the wrong way first, swings to -86, rebounds to -80 and settles at
    /// -84. It turns at the feet, so the 0.17 lift keeps the lying body from sinking half below the
    /// ground line. The last pose differs from the first, so looping would snap the figure upright.
    /// </summary>
    static RigClip Fall() => new RigClip(1.0f)
        .Sprite("head", "villager_head_sad")
        .Track("root", new RigKey(0), new RigKey(0.2f, 8), new RigKey(0.7f, -86, Y: 0.17f), new RigKey(0.85f, -80, Y: 0.19f), new RigKey(1.0f, -84, Y: 0.17f))
        .Track("armL", new RigKey(0, -10), new RigKey(0.3f, -120), new RigKey(0.7f, -170), new RigKey(1.0f, -160))
        .Track("armR", new RigKey(0, 10), new RigKey(0.3f, 120), new RigKey(0.7f, 165), new RigKey(1.0f, 175))
        .Track("head", new RigKey(0), new RigKey(0.5f, 10), new RigKey(1.0f, 14))
        .Track("legL", new RigKey(0), new RigKey(0.5f, -16), new RigKey(1.0f, -10))
        .Track("legR", new RigKey(0), new RigKey(0.5f, 20), new RigKey(1.0f, 12));
}
