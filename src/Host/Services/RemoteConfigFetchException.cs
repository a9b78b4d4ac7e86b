using System.Globalization;
using System.Net;
using System.Text.Json;

namespace CoilArena.Host.Services;

/// <summary>The fault of a failed fetch task; the details are in <see cref="IRemoteConfigService.Info"/> and the log.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(string message) : base(message) { }
}
