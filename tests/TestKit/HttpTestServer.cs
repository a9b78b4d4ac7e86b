using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CoilArena.TestKit;

/// <summary>A tiny HTTP server on 127.0.0.1 (a free port); each request goes to the handler on a worker thread.</summary>
public sealed class HttpTestServer : IDisposable
{
    private readonly HttpListener mListener = new();
    private readonly Func<HttpListenerContext, Task> mHandler;
    private int mRequests;

    public HttpTestServer(Func<HttpListenerContext, Task> handler)
    {
        mHandler = handler;
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        mListener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        mListener.Start();
        _ = Task.Run(Loop);
    }

    /// <summary>A server answering every path with one JSON body.</summary>
    public static HttpTestServer Serving(string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        return new HttpTestServer(async ctx =>
        {
            ctx.Response.ContentType = "application/json";
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
        });
    }

    /// <summary>A remote-configuration server whose "GameConfig" value is <paramref name="gameConfig"/>, a JSON text inside the object.</summary>
    public static HttpTestServer WithGameConfig(string gameConfig) =>
        Serving("{\"GameConfig\":" + System.Text.Json.JsonSerializer.Serialize(gameConfig) + "}");

    /// <summary>A remote configuration that sets only the delay between interstitials.</summary>
    public static HttpTestServer WithDelay(float seconds) =>
        WithGameConfig("{\"Ads\":{\"DelayBetweenFS\":" + seconds.ToString(CultureInfo.InvariantCulture) + "}}");

    public int Port { get; }
    public int Requests => Volatile.Read(ref mRequests);

    public string Url(string path = "/x.json") => $"http://127.0.0.1:{Port}{path}";

    private async Task Loop()
    {
        while (mListener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await mListener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref mRequests);
            _ = Task.Run(async () =>
            {
                try
                {
                    await mHandler(ctx);
                    ctx.Response.Close();
                }
                catch (Exception) { /* the client went away */ }
            });
        }
    }

    public void Dispose() => mListener.Close();
}
