using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Art;

/// <summary>A bone's offset from rest at one moment: turn in degrees (anticlockwise), shift, vertical stretch, overall size.</summary>
internal readonly record struct RigKey(float T, float Rot = 0, float X = 0, float Y = 0, float ScaleY = 1, float Scale = 1);
