/*
 * Carries requests from loopback TCP clients to the game thread and the replies back. An accept
 * thread gives each connection its own thread, which reads a line, parses it, queues the request
 * and blocks until it is answered or times out. Whoever takes a request through TryDequeue must
 * call Answer on it, because that call wakes the waiting client thread. The queue, the client
 * table and the stop flag are the state these threads share. Dispose sets the flag first, then
 * unblocks the threads.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Quartet.Platform.Logging;

namespace Quartet.Platform.Desktop.Automation;

/// <summary>
/// The automation channel: newline-delimited JSON over TCP on the loopback address only. Lines are
/// read on background threads and queued; the game thread answers them between frames.
/// </summary>
public sealed class AutomationServer : IDisposable
{
    /// <summary>
    /// Counted in characters after decoding, not in bytes. The line reader and Parse both apply it.
    /// </summary>
    private const int MaxLineChars = 64 * 1024;

    /// <summary>A test drives the app through one or two connections; more are refused.</summary>
    public const int MaxClients = 8;
    /// <summary>
    /// Bounds how long a client thread blocks on one request. The request may still be queued when
    /// this runs out, and its late answer is then dropped.
    /// </summary>
    private static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(30);

    private readonly TcpListener _listener;
    private readonly ILog _log;
    private readonly ConcurrentQueue<AutomationRequest> _queue = new();
    /// <summary>
    /// Live connections and the threads serving them. The accept thread adds entries and each
    /// client thread removes its own.
    /// </summary>
    private readonly ConcurrentDictionary<TcpClient, Thread> _clients = new();
    private readonly Thread _acceptor;
    /// <summary>
    /// Volatile because the disposing thread writes it while the accept and client threads poll it.
    /// </summary>
    private volatile bool _stopping;

    /// <summary>
    /// The listener must already be started: only then does its local endpoint hold the real port
    /// when 0 was asked for. The accept thread starts last, once the fields it reads are set.
    /// </summary>
    private AutomationServer(TcpListener listener, ILog log)
    {
        _listener = listener;
        _log = log;
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _acceptor = new Thread(Accept) { IsBackground = true, Name = "automation accept" };
        _acceptor.Start();
    }

    public int Port { get; }

    /// <summary>Listens on 127.0.0.1:<paramref name="port"/> (0 picks a free port); null, logged, when it cannot.</summary>
    public static AutomationServer? TryStart(int port, ILog log)
    {
        try
        {
            var listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            var server = new AutomationServer(listener, log);
            log.Info($"automation listening on 127.0.0.1:{server.Port}");
            return server;
        }
        catch (Exception e) when (e is SocketException or ArgumentOutOfRangeException)
        {
            log.Warn($"automation could not listen on port {port}: {e.Message}; it is off");
            return null;
        }
    }

    /// <summary>
    /// Never blocks; false means nothing is waiting.
    /// </summary>
    public bool TryDequeue(out AutomationRequest request) => _queue.TryDequeue(out request!);

    /// <summary>Parses one request line; a malformed line gets its error reply instead.</summary>
    public static AutomationRequest? Parse(string line, out string? errorReply)
    {
        errorReply = null;
        // Serve's reader already drops longer lines, so this check matters to direct callers of
        // Parse.
        if (line.Length > MaxLineChars)
        {
            errorReply = AutomationCommands.Error("request is too long");
            return null;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                errorReply = AutomationCommands.Error("a request is a JSON object");
                return null;
            }

            if (!root.TryGetProperty("cmd", out JsonElement cmd) || cmd.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(cmd.GetString()))
            {
                errorReply = AutomationCommands.Error("a request needs a \"cmd\" string");
                return null;
            }

            // The clone outlives the document, which is disposed on return while the request goes
            // on to another thread.
            return new AutomationRequest(cmd.GetString()!, root.Clone());
        }
        catch (JsonException e)
        {
            errorReply = AutomationCommands.Error($"malformed JSON: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        // Set before the listener stops, so the accept thread takes the resulting exception as a
        // shutdown and logs no warning.
        _stopping = true;
        try
        {
            _listener.Stop();
        }
        catch (SocketException)
        {
        }

        // Let replies already answered (a quit's "ok") reach their clients before the sockets close.
        foreach (KeyValuePair<TcpClient, Thread> kv in _clients)
        {
            // An idle client sits in a blocking read and uses the whole wait, so eight of them
            // take about 4 s. Disposing the socket then ends that read.
            kv.Value.Join(TimeSpan.FromMilliseconds(500));
            kv.Key.Dispose();
        }

        // Wakes client threads still blocked on a queued request, which would otherwise sit there
        // until ReplyTimeout.
        while (_queue.TryDequeue(out AutomationRequest? r))
        {
            r.Answer(AutomationCommands.Error("the app is closing"));
        }
    }

    private void Accept()
    {
        while (!_stopping)
        {
            TcpClient client;
            try
            {
                client = _listener.AcceptTcpClient();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                // A failure outside shutdown ends accepting for good, but connections already open
                // go on being served.
                if (!_stopping)
                {
                    _log.Warn($"automation stopped accepting: {e.Message}");
                }

                return;
            }

            // Only this thread adds clients, so the count cannot pass the limit between this check
            // and the insert below.
            if (_clients.Count >= MaxClients)
            {
                Refuse(client);
                continue;
            }

            var thread = new Thread(() => Serve(client)) { IsBackground = true, Name = "automation client" };
            // Registered before the thread starts; otherwise a connection that ended at once could
            // try to remove its entry before it existed and leave it behind.
            _clients[client] = thread;
            thread.Start();
        }
    }

    private void Serve(TcpClient client)
    {
        try
        {
            using NetworkStream stream = client.GetStream();
            var reader = new BoundedLineReader(stream, MaxLineChars);
            using var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
            while (!_stopping)
            {
                string? line = reader.ReadLine(out bool tooLong);
                if (line is null)
                {
                    break;
                }

                if (tooLong)
                {
                    writer.WriteLine(AutomationCommands.Error("request is too long"));
                    continue;
                }

                if (line.Trim().Length == 0)
                {
                    continue;
                }

                // Handle blocks until the reply is ready, so a connection has one request in
                // flight and gets its replies in the order it asked.
                writer.WriteLine(Handle(line));
                if (_stopping)
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // The client went away; nothing to answer.
        }
        finally
        {
            _clients.TryRemove(client, out _);
            client.Dispose();
        }
    }

    private void Refuse(TcpClient client)
    {
        try
        {
            // Refusal runs on the accept thread, so a client that does not read may hold up new
            // connections for only about a second.
            client.SendTimeout = 1000;
            byte[] reply = new UTF8Encoding(false).GetBytes(AutomationCommands.Error($"too many connections (at most {MaxClients})") + "\n");
            client.GetStream().Write(reply);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // It is being turned away either way.
        }
        finally
        {
            client.Dispose();
        }
    }

    private string Handle(string line)
    {
        AutomationRequest? request = Parse(line, out string? error);
        if (request is null)
        {
            return error!;
        }

        // Disposing after a timeout is allowed while the request is still queued, because Answer
        // tolerates the disposed event.
        using (request)
        {
            _queue.Enqueue(request);
            return request.WaitForReply(ReplyTimeout) ?? AutomationCommands.Error("the game did not answer in time");
        }
    }
}
