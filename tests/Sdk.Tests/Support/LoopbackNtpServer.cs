using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Sdk.Tests;

/// <summary>A UDP responder on 127.0.0.1 and a free port: answers each request with the next scripted reply (null: silence).</summary>
public sealed class LoopbackNtpServer : IDisposable
{
    private readonly UdpClient _udp;
    private readonly CancellationTokenSource _cts = new();

    public LoopbackNtpServer(params byte[]?[] replies)
    {
        _udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;
        foreach (var r in replies) Replies.Enqueue(r);
        _cts.CancelAfter(TimeSpan.FromSeconds(60)); // stops by itself if a test never disposes it
        _ = Task.Run(Loop);
    }

    public int Port { get; }
    public Queue<byte[]?> Replies { get; } = new();
    public List<byte[]> Received { get; } = new();

    private async Task Loop()
    {
        while (!_cts.IsCancellationRequested)
        {
            UdpReceiveResult req;
            try { req = await _udp.ReceiveAsync(_cts.Token); }
            catch (Exception) { return; }
            byte[]? reply;
            lock (Received) { Received.Add(req.Buffer); reply = Replies.Count > 0 ? Replies.Dequeue() : null; }
            if (reply != null)
            {
                try { await _udp.SendAsync(reply, req.RemoteEndPoint, _cts.Token); } catch (Exception) { return; }
            }
        }
    }

    /// <summary>A server-mode reply (version 3, mode 4) with the given stratum and transmit time.</summary>
    public static byte[] Reply(uint seconds, uint fraction, byte stratum = 2, byte mode = 4, int length = 48)
    {
        var b = new byte[Math.Max(48, length)];
        b[0] = (byte)((3 << 3) | mode);
        b[1] = stratum;
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(44), fraction);
        return b[..length];
    }

    public void Dispose()
    {
        _cts.Cancel();
        _udp.Dispose();
    }
}
