/*
 * Gives one fixed colour at every point, whatever x and y are.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Art;

public sealed class SolidPaint : Paint
{
    public SolidPaint(Color c) => Colour = c;
    public Color Colour { get; }
    public override Color At(float x, float y) => Colour;
}
