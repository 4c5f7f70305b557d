namespace Knotwick.Engine;

/// <summary>
/// Fades and locks a whole subtree: everything drawn below it (interface elements and sprites alike) has its
/// alpha multiplied by <see cref="alpha"/>; <see cref="interactable"/> off makes its buttons ignore the
/// pointer; <see cref="blocksRaycasts"/> off makes its elements invisible to the interface raycast.
/// </summary>
public sealed class CanvasGroup : Component, IHasAlpha, IDrawGroup
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    public float Alpha { get => alpha; set => alpha = value; }
    float IDrawGroup.GroupAlpha => alpha;
}
