using System.Diagnostics;
using PlxArchive.Load;

// The archive under load: the real server on loopback, a seeded archive, readers and publishers for a bounded time.
if (LoadOptions.Parse(args, out var problem) is not { } o)
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}

// publishers post as fast as the server answers, far above the per-user limit of a real archive, so it is raised for the run
const int publishLimit = 1_000_000;
var backend = o.strPostgres is null ? "SQLite" : "PostgreSQL";
var scene = SampleFiles.Scene();
var thumbnail = SampleFiles.Thumbnail();

await using var archive = await Archive.StartAsync(o.strPostgres, publishLimit);
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 }) { BaseAddress = archive.Address, Timeout = TimeSpan.FromSeconds(30) };

var clock = Stopwatch.StartNew();
var readers = await Seeder.UsersAsync(archive, http, "reader", o.nReaders);
var publishers = await Seeder.UsersAsync(archive, http, "publisher", o.nPublishers);
var scenes = await Seeder.ScenesAsync(archive, readers, o.nScenes, scene, thumbnail);
await Seeder.LikesAsync(archive, readers, scenes);
Console.WriteLine($"{backend}: seeded {scenes.Count} scenes of {readers.Count} readers and {scenes.Count / 10} likes in {clock.Elapsed.TotalSeconds:F1} s");

var clients = new Clients(http, scenes, scene, thumbnail);
var deadline = DateTime.UtcNow.AddSeconds(o.nSeconds);
clock.Restart();
var work = readers.Select((u, i) => Task.Run(() => clients.ReadAsync(u, i, deadline)))
    .Concat(publishers.Select(u => Task.Run(() => clients.PublishAsync(u, deadline))));
var figures = Latencies.Merge(await Task.WhenAll(work));
var seconds = clock.Elapsed.TotalSeconds;

Console.WriteLine($"{backend}: {o.nReaders} readers and {o.nPublishers} publishers for {seconds:F1} s (publishing limit raised to {publishLimit}/min)");
figures.Print(Console.Out, seconds);
if (figures.ErrorCount > 0)
{
    Console.Error.WriteLine($"{figures.ErrorCount} requests failed");
    return 1;
}
return 0;
