/*
 * Serves one fixed body over real loopback HTTP so tests can fetch configuration and count the
 * fetches. The constructor picks a port, starts the listener and leaves Loop answering in the
 * background; Dispose closes the listener, which makes the pending wait throw and ends Loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CoilArena.Tests.Flow;

/// <summary>A remote-configuration server on 127.0.0.1 (a free port) answering every path with one body.</summary>
public sealed class ConfigServer : IDisposable
{
    private readonly HttpListener mListener = new();
    private readonly byte[] mBody;

    public ConfigServer(string body)
    {
        mBody = Encoding.UTF8.GetBytes(body);
        // Binding to port 0 lets the system choose a free port; the probe must stop before the
        // listener can bind that number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        mListener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        mListener.Start();
        _ = Task.Run(Loop);
    }

    /// <summary>A server whose "GameConfig" value is <paramref name="gameConfig"/>, as a JSON text inside the object.</summary>
    public static ConfigServer WithGameConfig(string gameConfig) =>
        new("{\"GameConfig\":" + System.Text.Json.JsonSerializer.Serialize(gameConfig) + "}");

    /// <summary>
    /// The invariant culture keeps 2.5 as "2.5"; a comma decimal separator would break the JSON.
    /// </summary>
    public static ConfigServer WithDelay(float seconds) =>
        WithGameConfig("{\"Ads\":{\"DelayBetweenFS\":" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}}");

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/x.json";
    public int Requests;

    private async Task Loop()
    {
        while (mListener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await mListener.GetContextAsync(); }
            catch (Exception) { return; }
            // Counted before the reply goes out, so a client holding its response is already
            // included.
            Interlocked.Increment(ref Requests);
            try
            {
                ctx.Response.ContentType = "application/json";
                ctx.Response.ContentLength64 = mBody.Length;
                await ctx.Response.OutputStream.WriteAsync(mBody);
                ctx.Response.Close();
            }
            catch (Exception) { /* the client went away */ }
        }
    }

    public void Dispose() => mListener.Close();
}
