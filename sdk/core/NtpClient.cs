using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Engine;

namespace VandrikMobileSDK;

/// <summary>
/// One blocking SNTP query over UDP; callers on the main thread run it on a worker. The reply is
/// checked (exactly 48 bytes, server mode, a known version, a synchronised clock and stratum, a
/// transmit time within the plausible years); the
/// 32-bit seconds are read across the 2036 era change. One client answers one query: the socket
/// is closed afterwards.
/// </summary>
public sealed class NtpClient : IDisposable
{
    public const int ReceiveTimeoutMs = 3000;
    private const int PacketSize = 48;
    private const int ReceiveBufferSize = 2048;
    /// <summary>Stratum 16 and above: the server is not synchronised.</summary>
    private const int MaxStratum = 15;
    private static readonly DateTime Era0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>No true reply is older than this code; an earlier time is a broken or hostile server.</summary>
    public static readonly DateTime EarliestPlausibleUtc = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Decades ahead of this code: a later time is no true reply either.</summary>
    public static readonly DateTime LatestPlausibleUtc = EarliestPlausibleUtc.AddYears(40);

    private readonly string _server;
    private readonly int _port;
    private Socket? _socket;
    private bool disposedValue;
    private volatile bool _cancelled;

    /// <summary>A client of the configured time server.</summary>
    public NtpClient() : this(SdkSettings.NtpHost, SdkSettings.NtpPort) { }

    public NtpClient(string server) : this(server, SdkSettings.NtpPort) { }

    public NtpClient(string server, int port)
    {
        _server = server;
        _port = port;
        _socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    }

    /// <summary>The server's current UTC time. Throws "Failed to get network time." on any failure.</summary>
    public DateTime GetNetworkTime()
    {
        // Room for more than a reply, so an over-long datagram is seen whole and refused, not cut to size.
        var data = new byte[ReceiveBufferSize];
        data[0] = 0x1B;
        try
        {
            var socket = _socket ?? throw new ObjectDisposedException(nameof(NtpClient), "The client has already answered a query.");
            if (_cancelled) throw new OperationCanceledException();
            var address = Resolve(_server);
            var endPoint = new IPEndPoint(address, _port);
            socket.Blocking = true;
            socket.Connect(endPoint);
            socket.ReceiveTimeout = ReceiveTimeoutMs;
            socket.Send(data, PacketSize, SocketFlags.None);
            int received = socket.Receive(data);
            return Decode(data, received);
        }
        catch (Exception e) when (_cancelled)
        {
            throw new OperationCanceledException("The network-time query was dropped.", e);
        }
        catch (Exception e)
        {
            // No time server is an ordinary outcome (offline, blocked): one line, no stack trace.
            Log.Warning("Failed to get network time. (" + e.Message + ")");
            throw new InvalidOperationException("Failed to get network time.", e);
        }
        finally
        {
            CloseSocket();
        }
    }

    /// <summary>The first IPv4 address of the name (or the address itself).</summary>
    private static IPAddress Resolve(string server)
    {
        if (IPAddress.TryParse(server, out var literal))
        {
            if (literal.AddressFamily == AddressFamily.InterNetwork) return literal;
            if (literal.IsIPv4MappedToIPv6) return literal.MapToIPv4();
            throw new SocketException((int)SocketError.AddressFamilyNotSupported);
        }
        foreach (var a in Dns.GetHostAddresses(server))
            if (a.AddressFamily == AddressFamily.InterNetwork) return a;
        throw new SocketException((int)SocketError.HostNotFound);
    }

    /// <summary>Checks a reply and reads its transmit time.</summary>
    public static DateTime Decode(byte[] data, int length)
    {
        if (length != PacketSize) throw new InvalidDataException($"The reply is {length} bytes long, not {PacketSize}.");
        int mode = data[0] & 0x07;
        if (mode != 4) throw new InvalidDataException($"The reply is in mode {mode}, not server mode.");
        int version = (data[0] >> 3) & 0x07;
        if (version is < 1 or > 4) throw new InvalidDataException($"The reply has version {version}.");
        if (data[0] >> 6 == 3) throw new InvalidDataException("The reply says the server's clock is not synchronised.");
        if (data[1] == 0) throw new InvalidDataException("The reply has stratum 0 (the server refuses to serve).");
        if (data[1] > MaxStratum) throw new InvalidDataException($"The reply has stratum {data[1]} (not synchronised).");
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(40, 4));
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(44, 4));
        if (seconds == 0 && fraction == 0) throw new InvalidDataException("The reply has no transmit time.");
        var time = ToDateTime(seconds, fraction);
        if (time < EarliestPlausibleUtc || time > LatestPlausibleUtc)
            throw new InvalidDataException("The reply's time " + time.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + " UTC is not plausible.");
        return time;
    }

    /// <summary>Seconds and fraction since 1900 (seconds with the top bit clear belong to the era after 2036).</summary>
    public static DateTime ToDateTime(ulong seconds, ulong fraction)
    {
        if ((seconds & 0x80000000UL) == 0) seconds += 0x100000000UL;
        ulong milliseconds = seconds * 1000UL + (fraction * 1000UL) / 0x100000000UL;
        return Era0.AddTicks((long)milliseconds * TimeSpan.TicksPerMillisecond);
    }

    /// <summary>The four low bytes of x in reverse order.</summary>
    public static uint SwapEndianness(ulong x) =>
        (uint)(((x & 0x000000ff) << 24) + ((x & 0x0000ff00) << 8) + ((x & 0x00ff0000) >> 8) + ((x & 0xff000000) >> 24));

    /// <summary>
    /// Drops a query under way from any thread: its socket closes, so a wait for a reply ends at once and the
    /// query throws <see cref="OperationCanceledException"/> without a log line. A name lookup under way is not
    /// cut short (the worker running it ends with the process).
    /// </summary>
    public void Cancel()
    {
        _cancelled = true;
        CloseSocket();
    }

    private void CloseSocket()
    {
        Interlocked.Exchange(ref _socket, null)?.Dispose();
    }

    private void Dispose(bool disposing)
    {
        if (disposedValue) return;
        if (disposing) _socket?.Dispose();
        _socket = null;
        disposedValue = true;
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }
}
