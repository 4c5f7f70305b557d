using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A hit-effect object with no reaction of its own: a cut only places the cut effect at it (a <see cref="MODEL.DRAG"/>
/// model makes it draggable instead). Placed below a parent, it lifts itself one step up the tree each time it is
/// enabled, keeping its place, turn and size in the world.
/// </summary>
public class EffectVatly : EffectHit
{
    public MODEEFFECT modeEffect;

    protected override void OnEnable()
    {
        if (modeEffect != MODEEFFECT.NOROOT) return;
        var parent = Entity.Parent;
        if (parent is null || parent == Scene.Root) return; // already at the top
        var e = Entity;
        var position = e.Position;
        float rotation = e.Rotation;
        var scale = e.LossyScale;
        var up = parent.Parent ?? Scene.Root;
        e.SetParent(up);
        e.Position = position;
        e.Rotation = rotation;
        var upScale = up.LossyScale;
        e.LocalScale = new System.Numerics.Vector3(Div(scale.X, upScale.X), Div(scale.Y, upScale.Y), Div(scale.Z, upScale.Z));
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Nothing: the cut input places its effect here and that is all.</summary>
    public override void HitMe() { }
}
