using Nimbara.Engine;
using Tmds.DBus.Protocol;

namespace Nimbara.Desktop.Platform.Reminders;

/// <summary>
/// A client of the desktop's notification server (<c>org.freedesktop.Notifications</c> on the session bus): shows a
/// notification with an "Open" action, closes one, and reports clicks and closings.
/// </summary>
public sealed class DBusNotifications : IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "Nimbara";
    /// <summary>The action a click on the notification's body invokes.</summary>
    public const string OpenAction = "default";

    private readonly DBusConnection _connection;
    private IDisposable? _actions, _closings;

    private DBusNotifications(DBusConnection connection) => _connection = connection;

    /// <summary>Raised (on a bus thread) with the notification id and the action key when the player clicks it.</summary>
    public event Action<uint, string>? ActionInvoked;

    /// <summary>Raised (on a bus thread) with the notification id when it closes.</summary>
    public event Action<uint>? Closed;

    /// <summary>Connects to the session bus named by <paramref name="address"/>; null and the reason when it cannot.</summary>
    public static async Task<(DBusNotifications? Client, string? Problem)> ConnectAsync(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return (null, "there is no session bus (DBUS_SESSION_BUS_ADDRESS is unset)");
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            var client = new DBusNotifications(connection);
            client._actions = await connection.WatchSignalAsync(null, ObjectPath, ServiceName, "ActionInvoked",
                (Message m, object? _) => { var r = m.GetBodyReader(); return (r.ReadUInt32(), r.ReadString()); },
                (Notification<(uint Id, string Key)> n) => { if (n.HasValue) client.ActionInvoked?.Invoke(n.Value.Id, n.Value.Key); },
                ObserverFlags.None, false, null).ConfigureAwait(false);
            client._closings = await connection.WatchSignalAsync(null, ObjectPath, ServiceName, "NotificationClosed",
                (Message m, object? _) => m.GetBodyReader().ReadUInt32(),
                (Notification<uint> n) => { if (n.HasValue) client.Closed?.Invoke(n.Value); },
                ObserverFlags.None, false, null).ConfigureAwait(false);
            return (client, null);
        }
        catch (Exception e) when (IsBusFailure(e))
        {
            connection.Dispose();
            return (null, $"the session bus cannot be reached: {e.Message}");
        }
    }

    /// <summary>Shows a notification; gives the server's id for it.</summary>
    public Task<uint> NotifyAsync(string title, string body, bool openAction, int expireMilliseconds = -1)
    {
        MessageBuffer message;
        using (var w = _connection.GetMessageWriter())
        {
            w.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "Notify", "susssasa{sv}i", MessageFlags.None);
            w.WriteString(AppName);
            w.WriteUInt32(0);
            w.WriteString("");
            w.WriteString(title);
            w.WriteString(body);
            w.WriteArray(openAction ? [OpenAction, "Open"] : Array.Empty<string>());
            var hints = w.WriteDictionaryStart();
            w.WriteDictionaryEntryStart();
            w.WriteString("urgency");
            w.WriteVariantByte(1);
            w.WriteDictionaryEnd(hints);
            w.WriteInt32(expireMilliseconds);
            message = w.CreateMessage();
        }
        return _connection.CallMethodAsync(message, (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
    }

    /// <summary>Closes a shown notification; one already gone is not an error.</summary>
    public async Task CloseAsync(uint id)
    {
        MessageBuffer message;
        using (var w = _connection.GetMessageWriter())
        {
            w.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "CloseNotification", "u", MessageFlags.None);
            w.WriteUInt32(id);
            message = w.CreateMessage();
        }
        try { await _connection.CallMethodAsync(message).ConfigureAwait(false); }
        catch (Exception e) when (IsBusFailure(e)) { EngineLog.Debug($"Closing the notification {id}: {e.Message}"); }
    }

    /// <summary>What a bus that is missing, gone or answering with an error throws.</summary>
    public static bool IsBusFailure(Exception e) =>
        e is DBusConnectionException or DBusErrorReplyException or DBusMessageException or DBusReadException or DBusUnexpectedValueException
            or IOException or System.Net.Sockets.SocketException or ArgumentException or NotSupportedException or InvalidOperationException or ObjectDisposedException;

    public void Dispose()
    {
        _actions?.Dispose();
        _closings?.Dispose();
        _connection.Dispose();
    }
}
