using System.Globalization;
using System.Net;
using System.Text.Json;

namespace CoilArena.Host.Services;

/// <summary>What the last fetch did. <see cref="ThrottledEndTime"/> (UTC) matters only for <see cref="FetchFailureReason.Throttled"/>.</summary>
public readonly record struct FetchInfo(FetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime);
