namespace Knotwick.Game;

/// <summary>A completion callback without arguments. Several targets run in the order they were combined.</summary>
public delegate void Callback();
public delegate void Callback<in T>(T arg);
public delegate void Callback<in T, in U>(T arg1, U arg2);
