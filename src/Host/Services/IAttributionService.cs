using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace CoilArena.Host.Services;

/// <summary>Milestone events for the attribution partner.</summary>
public interface IAttributionService
{
    void TrackEvent(string eventToken);
}
