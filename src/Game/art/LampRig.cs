using System.Numerics;

namespace Knotwick.Game.Art;

/// <summary>
/// A street lamp: the post, and its light on top. "on" glows and flickers gently (loop); "off" is dark.
/// The skeleton's origin is the foot of the post.
/// </summary>
internal sealed class LampRig : KeyframedRig
{
    public const string Name = "lamp";

    public LampRig() : base(Name, new[]
    {
        new RigBone("root", null, Vector2.Zero, null, Vector2.Zero, 0),
        new RigBone("post", "root", new Vector2(0, 0.6f), "lamp_off", new Vector2(0.5f, 1.2f), 0),
        new RigBone("light", "root", new Vector2(0, 0.96f), "lamp_glow", new Vector2(1.2f, 1.2f), 1),
    })
    {
        AddClip("on", new RigClip(1.6f)
            .Sprite("post", "lamp_on")
            .Track("light", new RigKey(0, Scale: 1f), new RigKey(0.5f, Scale: 1.06f), new RigKey(0.7f, Scale: 0.97f), new RigKey(1.2f, Scale: 1.04f), new RigKey(1.6f, Scale: 1f)));
        AddClip("off", new RigClip(0.5f)
            .Track("light", new RigKey(0, Scale: 0f), new RigKey(0.5f, Scale: 0f)));
    }
}
