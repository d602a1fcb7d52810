using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quartet.EndToEnd.Harness;

/// <summary>One connection to the app's automation channel: a JSON line out, a JSON line back.</summary>
public sealed class AutomationClient : IDisposable
{
    private readonly TcpClient _tcp;
    private readonly StreamReader _reader;
    private readonly StreamWriter _writer;

    private AutomationClient(TcpClient tcp)
    {
        _tcp = tcp;
        NetworkStream stream = tcp.GetStream();
        _reader = new StreamReader(stream, new UTF8Encoding(false));
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
    }

    public static AutomationClient? TryConnect(int port)
    {
        var tcp = new TcpClient();
        try
        {
            tcp.Connect("127.0.0.1", port);
            tcp.ReceiveTimeout = 60_000;
            return new AutomationClient(tcp);
        }
        catch (SocketException)
        {
            tcp.Dispose();
            return null;
        }
    }

    /// <summary>Sends a raw line and returns the raw reply line.</summary>
    public string SendLine(string line)
    {
        _writer.WriteLine(line);
        return _reader.ReadLine() ?? throw new IOException("the app closed the automation channel");
    }

    /// <summary>Sends a request and returns the reply object (ok or not).</summary>
    public JsonObject Send(object request)
    {
        string reply = SendLine(JsonSerializer.Serialize(request));
        return JsonNode.Parse(reply)?.AsObject() ?? throw new IOException($"reply is not a JSON object: {reply}");
    }

    /// <summary>Sends a request that must succeed.</summary>
    public JsonObject Ok(object request)
    {
        JsonObject reply = Send(request);
        if (reply["ok"]?.GetValue<bool>() != true)
        {
            throw new InvalidOperationException($"{JsonSerializer.Serialize(request)} failed: {reply["error"]}");
        }

        return reply;
    }

    public void Dispose()
    {
        _reader.Dispose();
        _writer.Dispose();
        _tcp.Dispose();
    }
}
