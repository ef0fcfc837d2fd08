/*
 * Accepts HTTP requests on the loopback address, decodes the OTLP log records in them and keeps
 * the results for a test to inspect. The constructor starts listening and starts AcceptLoop, which
 * hands a connection to its own Serve task. Serve repeats one cycle: ReadRequest, decode with
 * OtlpLogsReader, store, signal the arrival, wait if replies are held, answer. The stored lists
 * share one lock, and their getters return copies, so a test can read them while requests still
 * come in.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TinyGarage.Game.Tests.Analytics;

/// <summary>One log record as it arrived: its event name, its body text and its text attributes.</summary>
public sealed record ReceivedRecord(string? EventName, string? Body, List<(string Key, string Value)> Attributes);

/// <summary>
/// A plain HTTP/1.1 listener on 127.0.0.1 standing in for an OTLP collector: it reads each POST, decodes the log
/// records from the protobuf body, and answers 200, or holds the answer until the test lets it go.
/// </summary>
public sealed class LoopbackCollector : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, so collectors running side by side do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly SemaphoreSlim _release = new(0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// This list is also the lock object for _paths, _headers and _resource, so new code that
    /// touches those must lock _records too.
    /// </summary>
    private readonly List<ReceivedRecord> _records = new();
    private readonly List<string> _paths = new();
    private readonly List<string> _headers = new();
    private readonly List<(string Key, string Value)> _resource = new();
    private readonly SemaphoreSlim _requestArrived = new(0);
    private int _replies;

    public LoopbackCollector(bool holdReplies = false)
    {
        HoldReplies = holdReplies;
        _listener.Start();
        // The real port number exists only once Start has bound the socket, so this must come
        // after it.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseAddress => $"http://127.0.0.1:{Port}";
    public bool HoldReplies { get; }
    /// <summary>
    /// Volatile read, because Serve tasks increment the counter on other threads without taking the
    /// lock.
    /// </summary>
    public int Replies => Volatile.Read(ref _replies);

    public List<ReceivedRecord> Records { get { lock (_records) return _records.ToList(); } }
    public List<string> Paths { get { lock (_records) return _paths.ToList(); } }

    /// <summary>Every header line of every request, as sent.</summary>
    public List<string> Headers { get { lock (_records) return _headers.ToList(); } }

    /// <summary>The text attributes of the resource of every request's records.</summary>
    public List<(string Key, string Value)> ResourceAttributes { get { lock (_records) return _resource.ToList(); } }

    /// <summary>Waits for the next request to have been read in full; false if none came within the bound.</summary>
    public bool WaitForRequest(TimeSpan bound) => _requestArrived.Wait(bound);

    /// <summary>Lets every held and later request have its answer.</summary>
    public void ReleaseReplies() => _release.Release(1000);

    /// <summary>Stops listening; later connections are refused.</summary>
    public void Stop() => _listener.Stop();

    /// <summary>
    /// Cancelling ends the accept loop and replies still being held; stopping the listener then
    /// frees the port, after which new connections to it are refused.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _release.Release(1000);
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Stop or Dispose makes the pending accept throw one of these, which is the normal way
            // out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException) { return; }
            // Serving on a separate task keeps the loop accepting while another connection waits
            // for its held reply.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        try
        {
            // HTTP/1.1 clients reuse connections, so requests are read from the same stream until
            // the client closes it and ReadRequest returns a null path.
            while (!_stop.IsCancellationRequested)
            {
                var (path, headers, body) = await ReadRequest(stream);
                if (path == null) return;
                // Storing finishes before the arrival is signalled, so once WaitForRequest returns
                // true that request's records can be read.
                lock (_records)
                {
                    _paths.Add(path);
                    _headers.AddRange(headers);
                    _records.AddRange(OtlpLogsReader.Read(body));
                    _resource.AddRange(OtlpLogsReader.ReadResource(body));
                }
                _requestArrived.Release();
                // The hold comes after the signal, so a test can see the request while its sender
                // is still waiting. One reply uses up one permit.
                if (HoldReplies) await _release.WaitAsync(_stop.Token);
                // The zero Content-Length tells the client that the answer is complete although
                // the connection stays open.
                var reply = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/x-protobuf\r\nContent-Length: 0\r\n\r\n");
                await stream.WriteAsync(reply, _stop.Token);
                // Counted after the write, so a held or cancelled reply does not show in Replies.
                Interlocked.Increment(ref _replies);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException) { }
    }

    /// <summary>
    /// Returns a null path when the peer closes before a full head has arrived. The head is read
    /// one byte at a time so that no body byte is consumed with it; the body then follows by
    /// Content-Length or in chunks.
    /// </summary>
    private static async Task<(string? Path, string[] Headers, byte[] Body)> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) return (null, [], []);
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        // The second word of the request line: "POST /v1/logs HTTP/1.1" gives "/v1/logs".
        var path = lines[0].Split(' ')[1];
        var length = 0;
        var chunked = false;
        foreach (var line in lines.Skip(1))
        {
            // "Content-Length:" is 15 characters long, so the slice leaves the number. Without
            // this header the length stays 0 and the body is empty.
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
            if (line.StartsWith("Transfer-Encoding:", StringComparison.OrdinalIgnoreCase) && line.Contains("chunked")) chunked = true;
        }
        // The blank line ending the head leaves empty strings after the split, which are dropped
        // here.
        var headers = lines.Skip(1).Where(l => l.Length > 0).ToArray();
        if (!chunked) return (path, headers, await ReadExactly(stream, length));
        var body = new List<byte>();
        while (true)
        {
            var sizeLine = await ReadLine(stream);
            // Chunk sizes are hexadecimal and may carry an extension after a semicolon: "1a;x=y"
            // means 26 bytes.
            var size = Convert.ToInt32(sizeLine.Split(';')[0].Trim(), 16);
            // A zero size marks the last chunk; the blank line after it is read too, so the next
            // request starts at a clean boundary.
            if (size == 0) { await ReadLine(stream); return (path, headers, body.ToArray()); }
            body.AddRange(await ReadExactly(stream, size));
            // Takes the line break that follows the chunk's data, leaving the stream at the next
            // size line.
            await ReadLine(stream);
        }
    }

    private static async Task<byte[]> ReadExactly(NetworkStream stream, int count)
    {
        var buffer = new byte[count];
        // Throws EndOfStreamException if the peer closes early. That is an IOException, so Serve
        // catches it and drops the connection.
        await stream.ReadExactlyAsync(buffer);
        return buffer;
    }

    private static async Task<string> ReadLine(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one) > 0)
        {
            if (one[0] == '\n') break;
            if (one[0] != '\r') bytes.Add(one[0]);
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }
}

/// <summary>Reads the log records out of an OTLP ExportLogsServiceRequest by its protobuf field numbers.</summary>
public static class OtlpLogsReader
{
    /// <summary>
    /// Descends from resource logs (field 1) to scope logs (field 2) to log records (field 2). The
    /// walk is lazy: malformed bytes throw while the result is enumerated, not when Read is called.
    /// </summary>
    public static IEnumerable<ReceivedRecord> Read(byte[] request)
    {
        foreach (var resourceLogs in Fields(request).Where(f => f.Number == 1))
            foreach (var scopeLogs in Fields(resourceLogs.Bytes!).Where(f => f.Number == 2))
                foreach (var record in Fields(scopeLogs.Bytes!).Where(f => f.Number == 2))
                    yield return ReadRecord(record.Bytes!);
    }

    /// <summary>The text attributes of each ResourceLogs' resource (field 1, its attributes field 1).</summary>
    public static IEnumerable<(string Key, string Value)> ReadResource(byte[] request)
    {
        foreach (var resourceLogs in Fields(request).Where(f => f.Number == 1))
            foreach (var resource in Fields(resourceLogs.Bytes!).Where(f => f.Number == 1))
                foreach (var attribute in Fields(resource.Bytes!).Where(f => f.Number == 1))
                {
                    var kv = Fields(attribute.Bytes!).ToList();
                    var key = Encoding.UTF8.GetString(kv.First(x => x.Number == 1).Bytes!);
                    // A missing value and a value that is not text both become an empty string, so
                    // the key is still reported.
                    var value = kv.FirstOrDefault(x => x.Number == 2).Bytes is { } any ? StringValue(any) ?? "" : "";
                    yield return (key, value);
                }
    }

    private static ReceivedRecord ReadRecord(byte[] record)
    {
        string? eventName = null, body = null;
        var attributes = new List<(string, string)>();
        foreach (var f in Fields(record))
        {
            // Field 5 is the body, 6 an attribute and 12 the event name; other fields of the
            // record are skipped.
            switch (f.Number)
            {
                case 5: body = StringValue(f.Bytes!); break;
                case 6:
                    var kv = Fields(f.Bytes!).ToList();
                    var key = Encoding.UTF8.GetString(kv.First(x => x.Number == 1).Bytes!);
                    attributes.Add((key, StringValue(kv.First(x => x.Number == 2).Bytes!) ?? ""));
                    break;
                case 12: eventName = Encoding.UTF8.GetString(f.Bytes!); break;
            }
        }
        return new ReceivedRecord(eventName, body, attributes);
    }

    /// <summary>The string_value of an AnyValue, or null when it holds something else.</summary>
    private static string? StringValue(byte[] anyValue)
    {
        // Other kinds of value use other field numbers, so the search then yields the default
        // tuple, whose Bytes is null.
        var s = Fields(anyValue).FirstOrDefault(f => f.Number == 1);
        return s.Bytes == null ? null : Encoding.UTF8.GetString(s.Bytes);
    }

    /// <summary>
    /// Splits one level of a message into its fields, in order. Only length-delimited fields carry
    /// bytes; numeric ones are stepped over and listed with null, and nested messages stay raw
    /// until Fields is called on them.
    /// </summary>
    private static List<(int Number, byte[]? Bytes)> Fields(byte[] message)
    {
        var fields = new List<(int Number, byte[]? Bytes)>();
        var i = 0;
        while (i < message.Length)
        {
            var tag = Varint(message, ref i);
            // A tag holds the field number above three bits of wire type: 0x2A is 42, so field 5
            // with wire type 2.
            var number = (int)(tag >> 3);
            switch (tag & 7)
            {
                case 0: Varint(message, ref i); fields.Add((number, null)); break;
                case 1: i += 8; fields.Add((number, null)); break;
                case 5: i += 4; fields.Add((number, null)); break;
                case 2:
                    var length = (int)Varint(message, ref i);
                    fields.Add((number, message[i..(i + length)]));
                    i += length;
                    break;
                default: throw new InvalidDataException($"unexpected wire type {tag & 7}");
            }
        }
        return fields;
    }

    /// <summary>
    /// Reads seven bits per byte, lowest group first, until a byte has its top bit clear, and
    /// leaves i after it. Bytes AC 02 give 44 + (2 &lt;&lt; 7) = 300.
    /// </summary>
    private static ulong Varint(byte[] data, ref int i)
    {
        ulong value = 0;
        for (var shift = 0; ; shift += 7)
        {
            var b = data[i++];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
    }
}
