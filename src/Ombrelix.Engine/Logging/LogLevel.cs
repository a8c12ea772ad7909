/*
 * Orders log severities by number, from Verbose up to None.
 */
namespace Ombrelix.Engine;

public enum LogLevel { Verbose = 0, Debug = 1, Info = 2, Warning = 3, Error = 4, None = 5 }
