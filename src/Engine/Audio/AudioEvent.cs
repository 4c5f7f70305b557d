/*
 * Holds one audio request, stamped with scene time by AudioModel.Record.
 */
namespace Knotwick.Engine;

public readonly record struct AudioEvent(double Time, AudioEventKind Kind, AudioSource Source, AudioClip? Clip, float Volume);
