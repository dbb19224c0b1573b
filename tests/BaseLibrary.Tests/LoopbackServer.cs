using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BaseLibrary.Tests;

/// <summary>Kestrel on 127.0.0.1 with a free port, answering well, badly or not at all.</summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    public const int HugeBytes = 50 << 20;
    public static readonly byte[] Thumbnail = [.. Enumerable.Range(0, 3000).Select(i => (byte)i)];

    private readonly WebApplication _app;
    public string Address { get; }

    /// <summary>Query texts the list saw, posted bodies, and requests that the client gave up.</summary>
    public readonly List<string> Queries = [];
    public readonly List<string> Posted = [];
    public readonly TaskCompletionSource StallAborted = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private LoopbackServer(WebApplication app, string address)
    {
        _app = app;
        Address = address;
    }

    public static async Task<LoopbackServer> Start()
    {
        var b = WebApplication.CreateSlimBuilder();
        b.Logging.ClearProviders();
        b.WebHost.UseUrls("http://127.0.0.1:0");
        var app = b.Build();
        LoopbackServer? self = null;
        app.MapGet("/list", (HttpContext ctx) =>
        {
            lock (self!.Queries)
                self.Queries.Add(ctx.Request.Query["q"].ToString());
            return Results.Text("""
                [ { "GameListTitle": "Counter", "GameListSceneID": 7, "GameListHomeScore": 2, "Rating": 4.5, "Path": [1, 2] },
                  { "GameListSceneID": 8, "Live": true, "Nothing": null },
                  { "GameListTitle": "Corner \"routine\"", "GameListSceneID": 9 } ]
                """, "application/json");
        });
        app.MapGet("/empty", () => Results.Text("[]", "application/json"));
        app.MapGet("/garbage", () => Results.Text("[ { \"GameListTitle\": \"cut", "application/json"));
        app.MapGet("/object", () => Results.Text("{ \"GameListTitle\": \"x\" }", "application/json"));
        app.MapGet("/missing", () => Results.NotFound());
        app.MapGet("/stall", async (HttpContext ctx) =>
        {
            try
            {
                await Task.Delay(Timeout.Infinite, ctx.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                self!.StallAborted.TrySetResult();
            }
        });
        app.MapGet("/slow", async () =>
        {
            await Task.Delay(400);
            return Results.Text("[ { \"GameListTitle\": \"late\" } ]", "application/json");
        });
        app.MapGet("/huge", async (HttpContext ctx) => await Huge(ctx, declared: false));
        app.MapGet("/huge-declared", async (HttpContext ctx) => await Huge(ctx, declared: true));
        app.MapGet("/thumb", () => Results.Bytes(Thumbnail, "image/jpeg"));
        app.MapPost("/publish", async (HttpContext ctx) =>
        {
            using var doc = await JsonDocument.ParseAsync(ctx.Request.Body);
            lock (self!.Posted)
                self.Posted.Add(doc.RootElement.GetRawText());
            return Results.Json(new Dictionary<string, object?> { ["SceneID"] = 42, ["Title"] = doc.RootElement.GetProperty("Title").GetString() });
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        self = new LoopbackServer(app, address);
        return self;
    }

    private static async Task Huge(HttpContext ctx, bool declared)
    {
        if (declared)
            ctx.Response.ContentLength = HugeBytes;
        var chunk = Encoding.ASCII.GetBytes(new string(' ', 1 << 16));
        try
        {
            for (var sent = 0; sent < HugeBytes; sent += chunk.Length)
                await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
