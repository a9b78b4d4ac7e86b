/*
 * Tells how the last fetch stands; the default is not fetched.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace CoilArena.Host.Services;

public enum FetchStatus { NotFetched = 0, Success = 1, Failure = 2, Pending = 3 }
