namespace Knotwick.Engine;

/// <summary>An interface element under a screen point, with the layer of its entity.</summary>
public readonly record struct UIRaycastResult(Entity Entity, Component Graphic, Canvas Canvas, int Depth)
{
    public string Layer => Entity.Layer;
}
