/*
 * Runs a throwaway dbus-daemon and answers desktop notification calls on it from inside the test
 * process. Start launches the daemon, reads the address it prints, connects to it, registers the
 * Recorder as handler and only then claims the notification service's name. A game started with
 * the Environment dictionary reaches this bus, and its calls are queued by the Recorder while the
 * test reads copies through Shown and Closed. The caller owns the returned bus and must dispose
 * it, which ends both the connection and the daemon.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace LapLot.Desktop.Tests.Harness;

/// <summary>
/// A private session bus (its own dbus-daemon) on which this test process is the desktop's notification
/// service: it answers Notify and CloseNotification as a desktop would and records each call. The game is
/// given the bus through DBUS_SESSION_BUS_ADDRESS. Without dbus-daemon the test is skipped (on CI: fails).
/// </summary>
public sealed class SessionBus : IDisposable
{
    readonly Process daemon;
    readonly DBusConnection connection;
    readonly Recorder recorder = new();

    SessionBus(Process daemon, string address, DBusConnection connection)
    {
        this.daemon = daemon;
        Address = address;
        this.connection = connection;
    }

    public string Address { get; }

    /// <summary>Notify calls in the order they came: the summary and the body shown.</summary>
    public IReadOnlyList<(string App, string Summary, string Body)> Shown => [.. recorder.Shown];

    /// <summary>Ids the game asked to close.</summary>
    public IReadOnlyList<uint> Closed => [.. recorder.Closed];

    /// <summary>The environment of a game run on this bus.</summary>
    public Dictionary<string, string?> Environment => new() { ["DBUS_SESSION_BUS_ADDRESS"] = Address };

    public static SessionBus Start()
    {
        var program = DisplayServer.FindOnPath("dbus-daemon");
        if (program is null)
        {
            // Written with its namespace because this class has an Environment property of its
            // own, which would hide System.Environment.
            if (System.Environment.GetEnvironmentVariable("CI") == "true")
                Assert.Fail("dbus-daemon is missing; .ci/run installs it (apt-get install dbus).");
            Skip.If(true, "install dbus (apt-get install dbus) to run this test");
        }
        // With --nofork the daemon stays the process started here, so killing it later ends the
        // bus itself; --print-address puts the address on standard output.
        var daemon = Process.Start(new ProcessStartInfo(program!, "--session --nofork --print-address")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("dbus-daemon did not start");
        try
        {
            // Waits at most ten seconds for the address. A daemon that exits first closes its
            // output, which gives a null line and the exception below.
            var line = daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
            if (string.IsNullOrWhiteSpace(line))
                throw new InvalidOperationException("dbus-daemon printed no address: " + daemon.StandardError.ReadToEnd());
            var address = line.Trim();
            var connection = new DBusConnection(address);
            connection.ConnectAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
            var bus = new SessionBus(daemon, address, connection);
            // The handler goes in before the name is claimed: a client that sees the name owned
            // may call at once and must find something to answer it.
            connection.AddMethodHandler(bus.recorder);
            connection.RequestNameAsync("org.freedesktop.Notifications").WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
            return bus;
        }
        catch
        {
            // No SessionBus reaches the caller on failure, so nobody else could stop the daemon.
            daemon.Kill();
            daemon.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        connection.Dispose();
        if (!daemon.HasExited)
            daemon.Kill();
        daemon.WaitForExit(5000);
        daemon.Dispose();
    }

    sealed class Recorder : IPathMethodHandler
    {
        /// <summary>
        /// The last id handed out; the first notification gets 1, since the count is raised before
        /// use and 0 is no valid id in the protocol.
        /// </summary>
        uint lastId;

        /// <summary>
        /// Concurrent because calls are handled as they arrive on the connection while the test
        /// thread reads.
        /// </summary>
        public ConcurrentQueue<(string App, string Summary, string Body)> Shown { get; } = new();

        public ConcurrentQueue<uint> Closed { get; } = new();

        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != "org.freedesktop.Notifications")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            switch (request.MemberAsString)
            {
                case "Notify":
                    {
                        // Arguments must be read in wire order, so the replaced id and the icon
                        // are read and dropped to get to the summary. A replacement is therefore
                        // recorded as another entry with a new id.
                        var reader = request.GetBodyReader();
                        var app = reader.ReadString();
                        reader.ReadUInt32();
                        reader.ReadString();
                        var summary = reader.ReadString();
                        var body = reader.ReadString();
                        Shown.Enqueue((app, summary, body));
                        using var writer = context.CreateReplyWriter("u");
                        writer.WriteUInt32(Interlocked.Increment(ref lastId));
                        context.Reply(writer.CreateMessage());
                        break;
                    }
                case "CloseNotification":
                    {
                        Closed.Enqueue(request.GetBodyReader().ReadUInt32());
                        // A null signature makes an empty reply, which still tells the caller that
                        // its call is done.
                        using var writer = context.CreateReplyWriter(null);
                        context.Reply(writer.CreateMessage());
                        break;
                    }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return ValueTask.CompletedTask;
        }
    }
}
