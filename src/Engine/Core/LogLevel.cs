/*
 * Severity passed to sinks; Log.Write prefixes warnings and errors on standard error.
 */
namespace Knotwick.Engine;

public enum LogLevel { Info, Warning, Error }
