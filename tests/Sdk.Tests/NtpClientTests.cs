/*
 * Exercises the SNTP client against a scripted UDP server on the loopback address, so no test
 * depends on a real time server. Each test queues the replies the server will give, makes one
 * client on the server's port and asks it for the time. A good reply must come back as a UTC time;
 * a bad reply, silence or a closed port must surface as one InvalidOperationException with a fixed
 * message.
 */
using System.Diagnostics;
using Engine;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class NtpClientTests : IDisposable
{
    private readonly SdkTestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The seconds count from 1900, and 0xE93C7F00 is 3,913,056,000 of them, or 45,290 days, which
    /// is 2024-01-01. A value with its top bit clear belongs to the era after the 32-bit count
    /// wraps at 06:28:16 on 2036-02-07, so 0x10 reads as 06:28:32. The fraction is cut to whole
    /// milliseconds: 0xFFFFFFFF gives .999 and does not round up to the next second.
    /// </summary>
    [Theory]
    [InlineData(0xE93C7F00u, 0x80000000u, "2024-01-01T00:00:00.5000000Z")]
    [InlineData(0xE93C7F00u, 0xFFFFFFFFu, "2024-01-01T00:00:00.9990000Z")]
    [InlineData(0xE93C7F00u, 0u, "2024-01-01T00:00:00.0000000Z")]
    [InlineData(0xFFFFFFFFu, 0u, "2036-02-07T06:28:15.0000000Z")]
    [InlineData(0x00000010u, 0u, "2036-02-07T06:28:32.0000000Z")]
    public void Timestamps_are_read_across_the_era_change(uint seconds, uint fraction, string expected)
    {
        var t = NtpClient.ToDateTime(seconds, fraction);
        Assert.Equal(DateTimeKind.Utc, t.Kind);
        Assert.Equal(expected, t.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_loopback_reply_gives_its_time_and_the_request_is_sntp_client_mode()
    {
        using var server = new LoopbackNtpServer(LoopbackNtpServer.Reply(0xE93C7F00u, 0x80000000u));
        using var client = new NtpClient("127.0.0.1", server.Port);
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc), client.GetNetworkTime());
        var req = Assert.Single(server.Received);
        Assert.Equal(48, req.Length);
        // 0x1B is 00 011 011 in bits: leap indicator 0, version 3, mode 3 (client). The other 47
        // bytes must be zero.
        Assert.Equal(0x1B, req[0]);
        Assert.All(req.Skip(1), b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_host_name_is_resolved_to_its_first_ipv4_address()
    {
        using var server = new LoopbackNtpServer(LoopbackNtpServer.Reply(0xE93C7F00u, 0));
        using var client = new NtpClient("localhost", server.Port);
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), client.GetNetworkTime());
    }

    /// <summary>
    /// A client is good for one query. A second reply is queued so that the failure can't come from
    /// silence, and the server's single request shows that nothing was sent the second time.
    /// </summary>
    [Fact]
    public void A_second_query_on_the_same_client_fails()
    {
        using var server = new LoopbackNtpServer(LoopbackNtpServer.Reply(0xE93C7F00u, 0), LoopbackNtpServer.Reply(0xE93C7F00u, 0));
        using var client = new NtpClient("127.0.0.1", server.Port);
        client.GetNetworkTime();
        var e = Assert.Throws<InvalidOperationException>(() => client.GetNetworkTime());
        Assert.Equal("Failed to get network time.", e.Message);
        Assert.Single(server.Received);
    }

    /// <summary>
    /// Each row spoils one thing in an otherwise good reply. 0x80000000 has its top bit set and
    /// reads as 1968, while 0x7FFFFFFF falls in the next era and reads as 2104. First byte 0x04 is
    /// version 0 in server mode, and 0xDC is leap indicator 3, version 3, server mode.
    /// </summary>
    public static TheoryData<string, byte[]> BadReplies => new()
    {
        { "short", LoopbackNtpServer.Reply(0xE93C7F00u, 0, length: 40) },
        { "stratum 0", LoopbackNtpServer.Reply(0xE93C7F00u, 0, stratum: 0) },
        { "client mode", LoopbackNtpServer.Reply(0xE93C7F00u, 0, mode: 3) },
        { "no transmit time", LoopbackNtpServer.Reply(0, 0) },
        { "1968", LoopbackNtpServer.Reply(0x80000000u, 0) },
        { "2104", LoopbackNtpServer.Reply(0x7FFFFFFFu, 0) },
        { "the last second of 2023", LoopbackNtpServer.Reply(0xE93C7EFFu, 0) },
        { "2067, decades ahead", LoopbackNtpServer.Reply(0x3A3A3A3Au, 0) },
        { "2,001 bytes", LoopbackNtpServer.Reply(0xE93C7F00u, 0, length: 2001) },
        { "49 bytes", LoopbackNtpServer.Reply(0xE93C7F00u, 0, length: 49) },
        { "stratum 16", LoopbackNtpServer.Reply(0xE93C7F00u, 0, stratum: 16) },
        { "version 0", WithFirstByte(LoopbackNtpServer.Reply(0xE93C7F00u, 0), 0x04) },
        { "clock not synchronised", WithFirstByte(LoopbackNtpServer.Reply(0xE93C7F00u, 0), 0xDC) },
    };

    /// <summary>
    /// Changes the given array in place and returns that same array.
    /// </summary>
    private static byte[] WithFirstByte(byte[] reply, byte first) { reply[0] = first; return reply; }

    [Fact]
    public void A_failure_is_one_warning_line_without_a_stack_trace()
    {
        using var client = new NtpClient("127.0.0.1", AnalyticsTestKit.ClosedUdpPort());
        Log.ClearCaptured();
        Assert.Throws<InvalidOperationException>(() => client.GetNetworkTime());
        var line = Assert.Single(Log.Captured);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("Failed to get network time.", line.Message);
        Assert.DoesNotContain("\n", line.Message);
        Assert.DoesNotContain(" at ", line.Message);
    }

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_wrong_reply_is_a_failure(string what, byte[] reply)
    {
        using var server = new LoopbackNtpServer(reply);
        using var client = new NtpClient("127.0.0.1", server.Port);
        var e = Assert.Throws<InvalidOperationException>(() => client.GetNetworkTime());
        Assert.Equal("Failed to get network time.", e.Message);
        // The inner exception tells a reply that arrived and was rejected from a time-out or a
        // socket error.
        Assert.IsType<InvalidDataException>(e.InnerException);
        Assert.True(Log.Contains("Failed to get network time."), what);
    }

    [Fact]
    public void A_silent_server_fails_after_the_receive_time_out()
    {
        // With no replies queued the server takes the request and stays silent, so only the
        // receive time-out can end the query.
        using var server = new LoopbackNtpServer();
        using var client = new NtpClient("127.0.0.1", server.Port);
        var sw = Stopwatch.StartNew();
        var e = Assert.Throws<InvalidOperationException>(() => client.GetNetworkTime());
        Assert.Equal("Failed to get network time.", e.Message);
        Assert.InRange(sw.Elapsed.TotalSeconds, 2.5, 6);
    }

    [Fact]
    public void Configured_host_and_port_are_used_by_the_parameterless_client()
    {
        using var server = new LoopbackNtpServer(LoopbackNtpServer.Reply(0xE93C7F00u, 0));
        SdkSettings.NtpHost = "127.0.0.1";
        SdkSettings.NtpPort = server.Port;
        using var client = new NtpClient();
        Assert.Equal(2024, client.GetNetworkTime().Year);
    }

    /// <summary>
    /// Only the low 32 bits count: 0xAABB11223344 loses 0xAABB, and 0x11223344 is then reversed
    /// byte by byte.
    /// </summary>
    [Fact]
    public void SwapEndianness_reverses_the_four_low_bytes() =>
        Assert.Equal(0x44332211u, NtpClient.SwapEndianness(0xAABB11223344UL));
}
