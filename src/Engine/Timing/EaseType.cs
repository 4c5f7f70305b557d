/*
 * Selects the formula in Ease.Apply; Curve without points behaves like Linear.
 */
namespace Knotwick.Engine;

public enum EaseType { Linear, InQuad, OutQuad, InOutQuad, InBack, OutBack, Curve }
