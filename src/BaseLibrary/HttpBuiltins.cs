/*
 * Runs the fetches that the app's records ask for: a JSON list, a file download and a JSON post.
 * GetList, Download and Post resolve their arguments first, start the transfer through HttpFetch
 * on a pool thread and return without waiting. The outcome comes back in the closure given to
 * PostFromAnyThread, where Finish or Failed builds the event and, for a list, Hand calls the
 * function per record. So whatever a transfer needs from records or globals must be read before
 * Task.Run, and records may be touched again only inside that closure.
 */
using System.Text.Json;

namespace BaseLibrary;

/// <summary>
/// Built-ins that fetch over HTTP off the main thread. Each posts its success event or its failure event (with
/// "FetchReason") when the transfer ends; the results reach the engine through its thread-safe inbox, so every
/// record, event and function call stays on the main thread.
/// </summary>
internal static class HttpBuiltins
{
    public const string ReasonColumn = "FetchReason", StatusColumn = "FetchStatus", CountColumn = "FetchCount", PathColumn = "FetchPath",
        NextColumn = "FetchNext";
    public const string TimeoutVariable = "FetchTimeout";
    public const float DefaultTimeout = 10;

    /// <summary>
    /// Keys for the columns and the time-out variable, registered once when the class is
    /// initialised, so that events and globals can be accessed without a lookup by name each time.
    /// </summary>
    private static readonly int s_reason = NameTable.Add(ReasonColumn), s_status = NameTable.Add(StatusColumn),
        s_count = NameTable.Add(CountColumn), s_path = NameTable.Add(PathColumn), s_timeout = NameTable.Add(TimeoutVariable),
        s_next = NameTable.Add(NextColumn);

    /// <summary>
    /// Posted holds the argument positions of the done and the failed event, so it must agree with
    /// the indexes the Run method reads: GetList and Download take them from a[2] and a[3], Post
    /// from a[1] and a[2].
    /// </summary>
    public static readonly Builtin[] List =
    [
        new()
        {
            Name = "BaseHttpGetList", Kinds = "TFEE", Posted = [2, 3], Run = GetList,
            Doc = "gets a JSON list from the address and hands each record to the function as the state's variables; then the done or the failed event",
        },
        new()
        {
            Name = "BaseHttpDownload", Kinds = "TTEE", Posted = [2, 3], Run = Download,
            Doc = "downloads the address into the data folder (a file name, or a year folder and a file name); then the done or the failed event",
        },
        new()
        {
            Name = "BaseHttpPost", Kinds = "TEE", Pairs = true, Posted = [1, 2], Run = Post,
            Doc = "posts the (column, value) pairs as a JSON object; the answer's members go onto the done event; or the failed event",
        },
    ];

    /// <summary>
    /// Returns 1 once a transfer is started and 0 when none is. Without a context there is nowhere
    /// to put the variables, so it returns 0 and posts no event; a bad address does post the failed
    /// event, from within Address.
    /// </summary>
    private static int GetList(Manager m, Record b, Record? e, Record? c)
    {
        var a = b.Args;
        var fn = a[1];
        int done = a[2].Hash, failed = a[3].Hash;
        if (c is null || Address(m, a[0], e, c, failed) is not { } url)
            return 0;
        // Remembered now and compared when the answer arrives: a different serial, or a handle
        // that Handles.Free has set to 0, means the state that asked is gone.
        var serial = c.Serial;
        var timeout = Timeout(m);
        Task.Run(async () =>
        {
            var got = await HttpFetch.Get(url, HttpFetch.MaxJsonBytes, timeout, m.Closing);
            var why = got.Failure;
            string? next = null;
            // ReadList overwrites why, so an answer that arrived but is not a usable list also
            // ends in the failed event, with the parser's reason and the real HTTP status.
            var records = got.Ok ? JsonRecords.ReadList(got.Body!, out why, out next) : null;
            m.PostFromAnyThread(mgr =>
            {
                // The records belong to the state that asked; once it has been left they go nowhere.
                if (c.Handle == 0 || c.Serial != serial)
                {
                    EngineConsole.Message(EngineConsole.FilterTrace, $"list from {url} dropped: its state has ended");
                    return;
                }
                // The function has been called for the records before the done event is posted, so
                // a handler of that event comes after them.
                if (records is not null)
                    Hand(mgr, b, fn, c, serial, records);
                Finish(mgr, records is null ? why : null, got.Status, done, failed, evt =>
                {
                    // The fill only runs when there is no failure, which here means records is not
                    // null. The count is the number received; an empty list gives a done event
                    // with 0 and no function call.
                    evt.Set(s_count, Value.Int(records!.Count));
                    if (next is not null)
                        evt.Set(s_next, Value.Text(next));
                });
            });
        });
        return 1;
    }

    /// <summary>Each record's columns become variables of the context for one call; the previous record's are taken away first, the last one's stay.</summary>
    private static void Hand(Manager m, Record b, Param fn, Record c, int serial, List<ReceivedRecord> records)
    {
        // Keys set for the record before. If the first record has columns a and b and the second
        // only a, b is removed before the second call, so that the function doesn't see the first
        // record's value.
        var previous = new List<int>();
        foreach (var r in records)
        {
            // Checked again for each record, because the function called for the one before may
            // have ended the state.
            if (c.Handle == 0 || c.Serial != serial)
                return; // a function ended the state
            foreach (var h in previous)
                c.Remove(h);
            previous.Clear();
            foreach (var (name, v) in r.Columns)
            {
                var h = NameTable.Add(name);
                m.SetVariable(c, h, v);
                previous.Add(h);
            }
            m.CallBack(fn.S, fn.Fn!, b, null, c);
        }
    }

    /// <summary>
    /// Both the address and the target path are checked before anything is started; if either is
    /// refused the failed event is posted at once with status 0 and the result is 0.
    /// </summary>
    private static int Download(Manager m, Record b, Record? e, Record? c)
    {
        var a = b.Args;
        int done = a[2].Hash, failed = a[3].Hash;
        if (Address(m, a[0], e, c, failed) is not { } url)
            return 0;
        // The resolved text is kept because the done event reports this relative path in
        // FetchPath, not the full target path.
        var relative = Builtins.Text(m, a[1], e, c);
        if (DownloadPath.Resolve(Engine.DataPath, relative, out var why) is not { } target)
        {
            Failed(m, failed, "not saved: " + why, 0);
            return 0;
        }
        var timeout = Timeout(m);
        Task.Run(async () =>
        {
            var got = await HttpFetch.Download(url, target, timeout, m.Closing);
            m.PostFromAnyThread(mgr =>
                Finish(mgr, got.Failure, got.Status, done, failed, evt => evt.Set(s_path, Value.Text(relative))));
        });
        return 1;
    }

    private static int Post(Manager m, Record b, Record? e, Record? c)
    {
        var a = b.Args;
        int done = a[1].Hash, failed = a[2].Hash;
        if (Address(m, a[0], e, c, failed) is not { } url)
            return 0;
        // Built before Task.Run, since it reads the event, the context and the globals; the pool
        // thread only gets the finished bytes.
        var body = Body(m, a, e, c);
        var timeout = Timeout(m);
        Task.Run(async () =>
        {
            var got = await HttpFetch.Post(url, body, timeout, m.Closing);
            // An answer that isn't a JSON object gives null, which is not a failure: the done
            // event is still posted, with the status but no members.
            var answer = got.Ok ? JsonRecords.ReadObject(got.Body!) : null;
            m.PostFromAnyThread(mgr => Finish(mgr, got.Failure, got.Status, done, failed, evt =>
            {
                foreach (var (name, v) in answer?.Columns ?? [])
                    evt.Set(NameTable.Add(name), v);
            }));
        });
        return 1;
    }

    /// <summary>The (column, value) pairs as a JSON object; texts have their placeholders filled.</summary>
    private static byte[] Body(Manager m, Param[] a, Record? e, Record? c)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            // Arguments 0 to 2 are the address and the two events, so pairs start at 3. A last
            // name without a value is skipped: with 6 arguments only the pair at 3 and 4 is
            // written, as 5 + 1 is not below 6.
            for (var i = 3; i + 1 < a.Length; i += 2)
            {
                // A value that can't be resolved leaves its column out altogether, whereas a
                // resolved value of a kind not listed below is written as null.
                if (!a[i + 1].Resolve(e, c, m.Globals, out var v))
                    continue;
                w.WritePropertyName(a[i].S);
                switch (v.Kind)
                {
                    case ValueKind.Int: w.WriteNumberValue(v.I); break;
                    case ValueKind.Float: w.WriteNumberValue(v.F); break;
                    case ValueKind.Text: w.WriteStringValue(Placeholders.Fill(v.S!, e, c, m.Globals)); break;
                    case ValueKind.IntArray: WriteArray(w, v.IA!, w.WriteNumberValue); break;
                    case ValueKind.FloatArray: WriteArray(w, v.FA!, w.WriteNumberValue); break;
                    default: w.WriteNullValue(); break;
                }
            }
            w.WriteEndObject();
        }
        // Read only after the writer's using block has ended, because disposing the writer flushes
        // its buffered output into the stream.
        return ms.ToArray();
    }

    private static void WriteArray<T>(Utf8JsonWriter w, T[] values, Action<T> write)
    {
        w.WriteStartArray();
        foreach (var x in values)
            write(x);
        w.WriteEndArray();
    }

    /// <summary>The filled-in address; anything but an absolute http or https address posts the failed event.</summary>
    private static Uri? Address(Manager m, Param p, Record? e, Record? c, int failed)
    {
        // A literal text goes through FillUrl rather than the plain fill used for body texts; any
        // other kind of parameter is turned into text as a whole.
        var text = p.Kind == ParamKind.Text ? Placeholders.FillUrl(p.S, e, c, m.Globals) : Builtins.Text(m, p, e, c);
        if (Uri.TryCreate(text, UriKind.Absolute, out var url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps))
            return url;
        Failed(m, failed, $"'{text}' is not an http or https address", 0);
        return null;
    }

    /// <summary>The global "FetchTimeout" in seconds, 10 when unset; at least 0.1 and at most 300.</summary>
    private static TimeSpan Timeout(Manager m) =>
        TimeSpan.FromSeconds(m.Globals.TryGet(s_timeout, out var v) && v.TryFloat(out var s) ? Math.Clamp(s, 0.1f, 300f) : DefaultTimeout);

    /// <summary>On the main thread once a transfer has ended: the failed event with the reason, or the done event with what fill sets and the status.</summary>
    private static void Finish(Manager m, string? failure, int status, int done, int failed, Action<Record> fill)
    {
        // The failure text alone decides which event is posted, so an error status must arrive
        // here with a reason. The fill callback is not run on a failure and may rely on the result
        // being there.
        if (failure is not null)
        {
            Failed(m, failed, failure, status);
            return;
        }
        var evt = m.MakeEvent(done);
        fill(evt);
        evt.Set(s_status, Value.Int(status));
        m.Post(evt);
    }

    /// <summary>
    /// Used both for a finished transfer and for a request refused before it started; in the latter
    /// case the status is 0.
    /// </summary>
    private static void Failed(Manager m, int failed, string reason, int status)
    {
        EngineConsole.Message(EngineConsole.FilterInformation, "fetch failed: " + reason);
        var evt = m.MakeEvent(failed);
        evt.Set(s_reason, Value.Text(reason));
        evt.Set(s_status, Value.Int(status));
        m.Post(evt);
    }
}
