namespace Knotwick.Engine;

/// <summary>
/// One entity of a <see cref="Scene.TakeOver"/>: <see cref="Mine"/> (of the scene taking over) goes, and
/// <see cref="Theirs"/> (of the donor) comes into its place, at its index under its parent; with no
/// <see cref="Mine"/>, under the counterpart of the donor's parent. Either may be left out.
/// </summary>
public readonly record struct EntitySwap(Entity? Mine, Entity? Theirs);
