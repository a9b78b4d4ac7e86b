/*
 * Tells why a fetch failed; the default value means no failure.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace CoilArena.Host.Services;

public enum FetchFailureReason { None = 0, Throttled = 1, Error = 2 }
