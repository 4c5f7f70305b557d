using System.Numerics;
using System.Runtime.CompilerServices;

namespace Knotwick.Game.Art;

/// <summary>Signed distance from a point to a shape's edge: negative inside, in the shape's own units.</summary>
public delegate float DistanceFn(float x, float y);
