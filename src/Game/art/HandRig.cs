using System.Numerics;

namespace Knotwick.Game.Art;

/// <summary>
/// The tutorial's pointing hand, its origin at the fingertip. "in" pops it in (play once, it holds);
/// "idle" bobs; "tap" presses down and back.
/// </summary>
internal sealed class HandRig : KeyframedRig
{
    public const string Name = "hand";

    public HandRig() : base(Name, new[]
    {
        new RigBone("root", null, Vector2.Zero, null, Vector2.Zero, 0),
        new RigBone("hand", "root", Vector2.Zero, "hand", new Vector2(0.6f, 0.6f), 0),
    })
    {
        AddClip("in", new RigClip(0.33f)
            .Track("hand", new RigKey(0, 25, Scale: 0.3f), new RigKey(0.2f, -6, Scale: 1.15f), new RigKey(0.33f, 0, Scale: 1f)));
        AddClip("idle", new RigClip(1.0f)
            .Track("hand", new RigKey(0), new RigKey(0.5f, 4, X: 0.02f, Y: -0.03f), new RigKey(1.0f)));
        AddClip("tap", new RigClip(0.4f)
            .Track("hand", new RigKey(0), new RigKey(0.15f, -8, Y: -0.04f, Scale: 0.9f), new RigKey(0.4f)));
    }
}
