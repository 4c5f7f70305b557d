using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// One thing to draw: a renderer component (sprite, skeleton, trail, particles) or an interface element
/// (image, label), with the matrix from its entity's local space to the pass's space (world units for a
/// camera's world, canvas units for a canvas), the alpha of the groups above it, a clip rectangle in surface
/// pixels (scroll lists clip their content, a <see cref="DrawClip"/> clips a piece of the world), the element's
/// rectangle (empty for world renderers), and a tint the element's colour is multiplied by (null: none; a button's
/// graphic carries the button's state, dimmed while it cannot be pressed).
/// </summary>
public readonly record struct DrawItem(Component Component, Matrix3x2 ToSpace, float Alpha, PixelRect? Clip, ElementRect Rect, Color? Tint = null);
