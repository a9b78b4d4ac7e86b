/*
 * Ranks log severities for the threshold in Log.Write.
 */
using System.Globalization;

namespace CoilArena.Host.Core;

/// <summary>
/// Keep values ascending: levels below MinLevel are dropped.
/// </summary>
public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }
