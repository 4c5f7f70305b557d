namespace Knotwick.Engine;

/// <summary>Text style of an immediate-mode label.</summary>
public readonly record struct GuiStyle(float FontSize, Color Color, TextAnchor Alignment = TextAnchor.UpperLeft, bool Bold = false);
