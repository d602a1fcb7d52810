using Quartet.Platform.Logging;

namespace Quartet.Platform.Desktop.Automation;

/// <summary>The automation channel of one window: its server and the commands it serves between frames.</summary>
public sealed class AutomationLink : IDisposable
{
    private readonly AutomationServer _server;
    private readonly AutomationCommands _commands;

    private AutomationLink(AutomationServer server, AutomationCommands commands)
    {
        _server = server;
        _commands = commands;
    }

    public int Port => _server.Port;

    /// <summary>Opens the channel on the port, or logs why it could not and returns null.</summary>
    public static AutomationLink? TryStart(int port, Engine engine, IAutomationHost host, ILog log)
    {
        AutomationServer? server = AutomationServer.TryStart(port, log);
        return server is null ? null : new AutomationLink(server, new AutomationCommands(engine, host));
    }

    /// <summary>Answers every request that came in since the last frame.</summary>
    public void Serve()
    {
        while (_server.TryDequeue(out AutomationRequest request))
        {
            _commands.Serve(request);
        }
    }

    public void Dispose() => _server.Dispose();
}
