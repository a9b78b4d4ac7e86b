/*
 * Thrown by Options for a bad command line, with the message to show.
 */
using System.Globalization;

namespace CoilArena.Desktop;

public sealed class OptionException(string message) : Exception(message);
