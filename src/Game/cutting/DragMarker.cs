using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The four-arrow mark on a draggable piece. It sits on a child of the piece, so it goes wherever the piece goes,
/// and it is shown only while the piece can be dragged: once the piece has snapped into its spot (its collider
/// switched off) the mark is gone.
/// </summary>
public sealed class DragMarker : Component
{
    [NotSerialized] public Entity? piece;
    private SpriteRenderer? _sprite;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        piece = FindPiece();
        if (!piece.Exists()) Log.Warn($"drag marker '{Entity.PathName}' is on no draggable piece");
    }

    protected override void Update()
    {
        if (_sprite.Exists()) _sprite.Enabled = PlayCut.CanDrag(piece);
    }

    /// <summary>The nearest ancestor carrying a <see cref="MODEL.DRAG"/> effect.</summary>
    private Entity? FindPiece()
    {
        for (var e = Entity.Parent; e is not null; e = e.Parent)
            if (e.GetComponent<EffectHit>() is { model: MODEL.DRAG }) return e;
        return null;
    }
}
