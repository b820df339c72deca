/*
 * Carries a push registration token and incoming messages to subscribers through two events. The
 * desktop service makes its own token and posts it separately to each handler, so a late
 * subscriber still gets it; it raises no messages. The scripted service raises either event only
 * when its deliver methods are called.
 */
using System.Security.Cryptography;

namespace Vandrik.Platform;

public sealed class TokenReceivedEventArgs : EventArgs
{
    public TokenReceivedEventArgs(string token) { Token = token; }
    public string Token { get; }
}

public sealed class MessageReceivedEventArgs : EventArgs
{
    public MessageReceivedEventArgs(string? from, IReadOnlyDictionary<string, string> data) { From = from; Data = data; }
    public string? From { get; }
    public IReadOnlyDictionary<string, string> Data { get; }
}

/// <summary>The push-messaging service: its registration token and incoming messages.</summary>
public interface IMessagingService
{
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;
    event EventHandler<MessageReceivedEventArgs>? MessageReceived;
}

/// <summary>A local random token, handed on the main thread in a later frame to each new token subscriber.</summary>
public sealed class DesktopMessaging : IMessagingService
{
    private EventHandler<TokenReceivedEventArgs>? _token;

    /// <summary>
    /// 32 random bytes become 64 lower-case hex characters; each new instance draws another token.
    /// </summary>
    public DesktopMessaging() { Token = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant(); }

    public string Token { get; }

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            if (value is null) return;
            _token += value;
            // The check runs in the later frame, so a handler removed in between is not called.
            // With no world running nothing is posted, and the handler stays subscribed without a
            // token.
            MainThreadPost.Post(() => { if (_token != null && _token.GetInvocationList().Contains(value)) value(this, new TokenReceivedEventArgs(Token)); });
        }
        remove => _token -= value;
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived { add { } remove { } }
}

/// <summary>Messaging for tests: the test delivers tokens and messages; subscriptions are counted.</summary>
public sealed class ScriptedMessaging : IMessagingService
{
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;
    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public int TokenSubscribers => TokenReceived?.GetInvocationList().Length ?? 0;
    public int MessageSubscribers => MessageReceived?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Calls the handlers at once on the caller's thread; one that subscribes later does not get
    /// this token.
    /// </summary>
    public void DeliverToken(string token) => TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token));

    public void DeliverMessage(string? from, IReadOnlyDictionary<string, string> data) =>
        MessageReceived?.Invoke(this, new MessageReceivedEventArgs(from, data));
}
