using Knotwick.Engine;

namespace Knotwick.Game;

public enum MODEEFFECT
{
    NOROOT = 0,
}

/// <summary>
/// A hit-effect object with no reaction of its own: a cut only places the cut effect at it, and a
/// <see cref="MODEL.DRAG"/> model makes it draggable. When enabled it moves one step up the entity tree.
/// </summary>
public class EffectVatly : EffectHit
{
    public MODEEFFECT modeEffect;

    protected internal override void OnEnable()
    {
        if (modeEffect != MODEEFFECT.NOROOT) return;
        var parent = Entity.Parent;
        if (parent is null || parent == Scene.Root) return;
        float rotation = Entity.Rotation;
        var scale = Entity.LossyScale;
        Entity.SetParent(parent.Parent, keepWorldPosition: true);
        Entity.Rotation = rotation;
        var ps = Entity.Parent?.LossyScale ?? System.Numerics.Vector3.One;
        Entity.LocalScale = new System.Numerics.Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
    }

    public override void HitMe() { }

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}
