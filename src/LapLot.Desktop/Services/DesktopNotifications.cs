using System.Globalization;
using System.Text.Json;
using LapLot.Engine;
using LapLot.Engine.Files;
using LapLot.Engine.Services;
using Tmds.DBus.Protocol;

namespace LapLot.Desktop.Services;

/// <summary>
/// Local notifications on the desktop. The game schedules them when it goes away (minimised or closing); the
/// host looks at them every frame, minimised too, and one that falls due while the game still runs is shown
/// through the desktop's notification service on the session bus. A desktop has nothing that shows them once
/// the game has quit: those still pending then are logged, kept in <see cref="FileName"/>, and cleared (with
/// a log line) when the next start clears notifications. Without a session bus the game says so once and
/// goes on; notifications are then only logged.
/// </summary>
public sealed class DesktopNotifications : INotificationScheduler, IDisposable
{
    public const string FileName = "notifications.json";
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    const string AppName = "LapLot";

    /// <summary>How long a send may wait for the bus to answer before it is given up, so quitting never hangs on it.</summary>
    static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(5);

    readonly IClock clock;
    readonly string path;
    readonly List<Pending> pending = [];
    // Ids the notification service gave what it showed; answered on the bus's threads.
    readonly List<uint> shown = [];
    readonly List<Task> sends = [];
    readonly Lock gate = new();
    readonly Task<DBusConnection?> connection;
    List<Pending> leftAtLastQuit;
    bool quit;

    public DesktopNotifications(IClock clock, string dataFolder, string? busAddress)
    {
        this.clock = clock;
        path = Path.Combine(dataFolder, FileName);
        leftAtLastQuit = ReadLeftOver(path);
        connection = Connect(busAddress);
    }

    sealed record Pending(string Tag, string Title, string Body, DateTime DueUtc);

    /// <summary>Notifications waiting to fall due.</summary>
    public int PendingCount => pending.Count;

    public void RegisterNotificationTypes() => Log.Info("notifications: types registered (badge, sound, alert)");

    public void Schedule(string title, string body, int delaySeconds)
    {
        var due = clock.UtcNow.AddSeconds(delaySeconds);
        var tag = Guid.NewGuid().ToString();
        pending.Add(new Pending(tag, title, body, due));
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"notifications: \"{title}\" / \"{body}\" in {delaySeconds} s (at {due:u}, {tag})"));
    }

    public void CancelAll()
    {
        if (pending.Count > 0)
            Log.Info($"notifications: {pending.Count} scheduled cancelled");
        pending.Clear();
        if (leftAtLastQuit.Count > 0)
        {
            Log.Info($"notifications: {leftAtLastQuit.Count} left pending at the last quit cleared ({string.Join(", ", leftAtLastQuit.Select(p => "\"" + p.Title + "\""))})");
            leftAtLastQuit = [];
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"notifications: {path} could not be removed: {e.Message}");
            }
        }
    }

    /// <summary>Closes, on the desktop, what this run has shown.</summary>
    public void ClearDelivered()
    {
        uint[] ids;
        lock (gate)
        {
            ids = [.. shown];
            shown.Clear();
        }
        foreach (var id in ids)
            Track(CloseAsync(id));
    }

    /// <summary>Shows what has fallen due. The host calls this every frame, the window minimised or not.</summary>
    public void Poll()
    {
        if (pending.Count == 0)
            return;
        var now = clock.UtcNow;
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.DueUtc > now)
                continue;
            pending.RemoveAt(i--);
            Log.Info($"notifications: \"{p.Title}\" is due ({p.Tag})");
            Track(NotifyAsync(p));
        }
    }

    /// <summary>
    /// The game has left: what is still pending can no longer be shown. It is logged and kept for the next
    /// start to clear; sends in flight are given a moment to finish.
    /// </summary>
    public void Quit()
    {
        if (quit)
            return;
        quit = true;
        Task[] inFlight;
        lock (gate)
            inFlight = [.. sends];
        try
        {
            Task.WaitAll(inFlight, SendTimeout);
        }
        catch (AggregateException)
        {
            // Each send logs its own failure.
        }
        var left = leftAtLastQuit.Concat(pending).ToList();
        foreach (var p in pending)
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"notifications: \"{p.Title}\" was still pending at quit (due {p.DueUtc:u}); it is not shown and is cleared at the next start"));
        pending.Clear();
        try
        {
            if (left.Count > 0)
                AtomicFile.Write(path, JsonSerializer.Serialize(left.Select(p => new StoredNotification(p.Tag, p.Title, p.Body, p.DueUtc)).ToList(), JsonOptions));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"notifications: the pending notifications could not be kept in {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        Quit();
        if (connection.IsCompletedSuccessfully)
            connection.Result?.Dispose();
    }

    static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    /// <summary>A notification left pending at quit, as kept in <see cref="FileName"/>.</summary>
    public sealed record StoredNotification(string Tag, string Title, string Body, DateTime DueUtc);

    static List<Pending> ReadLeftOver(string path)
    {
        string? text;
        try
        {
            text = File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"notifications: {path} could not be read: {e.Message}");
            return [];
        }
        if (text is null)
            return [];
        try
        {
            var stored = JsonSerializer.Deserialize<List<StoredNotification?>>(text, JsonOptions) ?? [];
            return [.. stored.OfType<StoredNotification>().Select(s => new Pending(s.Tag ?? string.Empty, s.Title ?? string.Empty, s.Body ?? string.Empty, s.DueUtc))];
        }
        catch (JsonException e)
        {
            // It only listed notifications that can no longer be shown; it is kept aside for the player all the same.
            try
            {
                AtomicFile.SetAside(path, "the notifications left at the last quit cannot be read: " + e.Message);
            }
            catch (Exception moveFailed) when (moveFailed is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"notifications: {path} cannot be read ({e.Message}) nor moved aside ({moveFailed.Message})");
            }
            return [];
        }
    }

    static async Task<DBusConnection?> Connect(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Info("notifications: no session bus (DBUS_SESSION_BUS_ADDRESS is not set); they are only written to the log");
            return null;
        }
        try
        {
            var c = new DBusConnection(address);
            await c.ConnectAsync().ConfigureAwait(false);
            Log.Info("notifications: connected to the session bus");
            return c;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Info($"notifications: the session bus at {address} cannot be reached ({e.Message}); they are only written to the log");
            return null;
        }
    }

    void Track(Task send)
    {
        lock (gate)
        {
            sends.RemoveAll(t => t.IsCompleted);
            sends.Add(send);
        }
    }

    async Task NotifyAsync(Pending p)
    {
        if (await connection.ConfigureAwait(false) is not { } bus)
            return;
        try
        {
            var id = await bus.CallMethodAsync(NotifyMessage(bus, p), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null)
                .WaitAsync(SendTimeout).ConfigureAwait(false);
            lock (gate)
                shown.Add(id);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"notifications: \"{p.Title}\" shown on the desktop (id {id})"));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"notifications: \"{p.Title}\" could not be shown: {e.Message}");
        }
    }

    static MessageBuffer NotifyMessage(DBusConnection bus, Pending p)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, signature: "susssasa{sv}i", member: "Notify");
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString(string.Empty);
        // A notification with no title shows its body as its summary: the desktop needs a summary to show anything.
        writer.WriteString(p.Title.Length > 0 ? p.Title : p.Body);
        writer.WriteString(p.Title.Length > 0 ? p.Body : string.Empty);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(new Dictionary<string, VariantValue>());
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    async Task CloseAsync(uint id)
    {
        if (await connection.ConfigureAwait(false) is not { } bus)
            return;
        try
        {
            await bus.CallMethodAsync(CloseMessage(bus, id)).WaitAsync(SendTimeout).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Info($"notifications: notification {id} could not be closed: {e.Message}");
        }
    }

    static MessageBuffer CloseMessage(DBusConnection bus, uint id)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, signature: "u", member: "CloseNotification");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }
}
