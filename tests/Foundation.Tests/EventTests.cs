/*
 * Checks two ways of passing events: VandrikEvent<T>, a channel that holds its own list of
 * callbacks, and the static EventManager registry, which finds listeners by event type. A channel
 * stages removals and applies them when the next post begins, so several tests post twice and
 * compare what each post reached. The channel tests build a fresh VandrikEvent and share nothing,
 * while the hub and registry tests go through static state and start from a ScratchHost or
 * Runtime.Reset. Callbacks append to a log or count their calls, and the assertions read order and
 * number from that.
 */
using Engine;
using OrvantSDK.Others;
using Vandrik.Foundation;

namespace Foundation.Tests;

public class EventTests
{
    /// <summary>
    /// Gives the duplicate test two targets for one method. Delegates made from OnValue are
    /// separate objects, which compare equal only when both the target and the method are the same.
    /// </summary>
    private sealed class Listener
    {
        private readonly List<string> _log;
        private readonly string _id;
        public Listener(List<string> log, string id) { _log = log; _id = id; }
        public void OnValue(int v) => _log.Add(_id + v);
    }

    [Fact]
    public void The_same_callback_added_twice_in_either_order_is_kept_once()
    {
        var log = new List<string>();
        var a = new Listener(log, "a");
        var ev = new VandrikEvent<int>();
        ev.AddListener(null, a.OnValue);
        ev.AddListener(a.OnValue, null); // a separately made delegate to the same method and object
        // Same method on another target object, so this delegate differs from a's and becomes the
        // second entry.
        ev.AddListener(null, new Listener(log, "b").OnValue);

        Assert.Equal(2, ev.Count);
        ev.Post(null, 1);
        Assert.Equal(new[] { "a1", "b1" }, log);
    }

    [Fact]
    public void Callbacks_run_in_adding_order_and_a_removal_applies_at_the_next_post()
    {
        var log = new List<string>();
        var ev = new VandrikEvent<int>();
        Action<int> a = v => log.Add("A"), b = v => log.Add("B"), c = v => log.Add("C");
        ev.AddListener(null, a);
        ev.AddListener(null, b);
        ev.AddListener(null, c);
        ev.Post(null, 0);
        Assert.Equal("ABC", string.Concat(log));

        log.Clear();
        // B leaves before the next post makes its calls, so that post logs AC and the count falls
        // from 3 to 2.
        ev.RemoveListener(null, b);
        ev.RemoveListener(null, b); // staged once
        ev.Post(null, 0);
        Assert.Equal("AC", string.Concat(log));
        Assert.Equal(2, ev.Count);
    }

    [Fact]
    public void A_callback_that_removes_itself_is_called_in_that_post_and_not_the_next()
    {
        var log = new List<string>();
        var ev = new VandrikEvent<int>();
        // Declared before it is assigned because the lambda names the variable itself. It reads
        // self when it runs, and by then the variable holds the delegate to remove.
        Action<int>? self = null;
        self = v => { log.Add("self" + v); ev.RemoveListener(null, self); };
        ev.AddListener(null, self);
        ev.AddListener(null, v => log.Add("other" + v));

        // Post 1 calls self, which stages its own removal, and then goes on to the other callback.
        // Post 2 applies the removal first and reaches the other one alone.
        ev.Post(null, 1);
        ev.Post(null, 2);
        Assert.Equal(new[] { "self1", "other1", "other2" }, log);
    }

    [Fact]
    public void A_callback_removed_by_an_earlier_one_is_still_called_in_that_post()
    {
        var log = new List<string>();
        var ev = new VandrikEvent<int>();
        Action<int> second = v => log.Add("second" + v);
        // The removal is staged while the post is under way, so second still receives 1. In post 2
        // it is gone before the calls begin, and the repeated RemoveListener finds nothing to
        // stage.
        ev.AddListener(null, v => { log.Add("first" + v); ev.RemoveListener(null, second); });
        ev.AddListener(null, second);

        ev.Post(null, 1);
        ev.Post(null, 2);
        Assert.Equal(new[] { "first1", "second1", "first2" }, log);
    }

    [Fact]
    public void Posting_without_callbacks_does_nothing_and_applies_staged_removals()
    {
        var calls = 0;
        var ev = new VandrikEvent<int>();
        // An empty channel accepts a post without raising.
        ev.Post(null, 1);
        Action<int> a = _ => calls++;
        ev.AddListener(null, a);
        ev.RemoveListener(null, a);
        // The callback was added and then staged for removal, so this post drops it before calling
        // and both the calls and the count stay at 0.
        ev.Post(null, 1);
        Assert.Equal(0, calls);
        Assert.Equal(0, ev.Count);

        ev.RemoveListener(null, a); // not in the list: nothing staged
        ev.AddListener(null, a);
        ev.Post(null, 1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Adding_again_before_the_next_post_cancels_a_staged_removal()
    {
        var calls = 0;
        var ev = new VandrikEvent<int>();
        Action<int> a = _ => calls++;
        ev.AddListener(null, a);
        // If the add below did not cancel this removal, the post would drop the callback before
        // calling it and calls would stay 0.
        ev.RemoveListener(null, a);
        ev.AddListener(null, a);
        ev.Post(null, 1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_callback_added_during_a_post_is_called_from_the_next_post_on()
    {
        var log = new List<string>();
        var ev = new VandrikEvent<int>();
        Action<int> late = v => log.Add("late" + v);
        // This callback runs in both posts and so adds late twice. The second add finds it already
        // in the list, which is why late2 is logged once.
        ev.AddListener(null, v => { log.Add("adder" + v); ev.AddListener(null, late); });

        ev.Post(null, 1);
        ev.Post(null, 2);
        Assert.Equal(new[] { "adder1", "adder2", "late2" }, log);
    }

    [Fact]
    public void An_error_in_a_callback_ends_the_post_and_reaches_the_poster()
    {
        var log = new List<string>();
        var ev = new VandrikEvent<int>();
        Action<int> staged = _ => log.Add("staged");
        // The list order matters here. The staged callback stands first but is removed before the
        // calls start, so it logs nothing; the throwing one comes next, and its exception leaves
        // Post unwrapped and keeps the last callback from running.
        ev.AddListener(null, staged);
        ev.AddListener(null, _ => throw new InvalidOperationException("listener failed"));
        ev.AddListener(null, _ => log.Add("after"));
        ev.RemoveListener(null, staged);

        var e = Assert.Throws<InvalidOperationException>(() => ev.Post(null, 1));
        Assert.Equal("listener failed", e.Message);
        Assert.Empty(log);
        Assert.Equal(2, ev.Count); // the staged removal stays applied
    }

    [Fact]
    public void An_empty_callback_in_the_list_is_skipped()
    {
        var calls = 0;
        var ev = new VandrikEvent<int>();
        // The casts choose an overload: AddListener takes its two arguments in either order, so
        // two bare nulls would be ambiguous to the compiler.
        ev.AddListener((Component?)null, (Action<int>?)null);
        ev.AddListener(null, _ => calls++);
        ev.Post(null, 1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_hub_properties_reach_the_channels_of_the_latest_hub()
    {
        using var h = new ScratchHost();
        var first = new SceneObject("hub").AddComponent<VandrikEventManager>();
        // The instance is already set when AddComponent returns, so the static properties can be
        // used straight away.
        Assert.Same(first, VandrikEventManager.instance);

        (float, float) progress = default;
        VandrikEventManager.LoadingProgressChange.AddListener(null, p => progress = p);
        VandrikEventManager.LoadingProgressChange.Post(first, (25f, 0.5f));
        Assert.Equal((25f, 0.5f), progress);

        TempData? temp = null;
        VandrikEventManager.TempEvent.AddListener(null, d => temp = d);
        VandrikEventManager.TempEvent.Post(null, new TempData(1, 2.5f, "three"));
        Assert.Equal((1, 2.5f, "three"), (temp!.tempInt, temp.tempFloat, temp.tempString));

        int wins = 0;
        VandrikEventManager.WinEvent.AddListener(null, _ => wins++);
        // A new hub takes over the instance. WinEvent now resolves to the new hub's channel, which
        // has no listeners, while the counter stays with the first hub and is reached through
        // first.winEvent.
        var second = new SceneObject("hub2").AddComponent<VandrikEventManager>();
        Assert.Same(second, VandrikEventManager.instance);
        VandrikEventManager.WinEvent.Post(null, 0);
        Assert.Equal(0, wins); // the first hub's listener is no longer reached
        first.winEvent.Post(null, 0);
        Assert.Equal(1, wins);
    }

    /// <summary>
    /// ToString is overridden because a removal error quotes the listener through it; the expected
    /// message further down contains "probe".
    /// </summary>
    private sealed class GameEventListener : EventListener<GameEvent>
    {
        public readonly List<string> Received = new();
        public void OnEvent(GameEvent e) => Received.Add(e.EventName);
        public override string ToString() => "probe";
    }

    private struct OtherEvent { }

    [Fact]
    public void Registry_delivers_to_each_listener_once_in_subscription_order()
    {
        Runtime.Reset();
        var a = new GameEventListener();
        var b = new GameEventListener();
        a.EventStartListening();
        b.EventStartListening();
        // Subscribing the same listener again adds nothing: a receives "start" once, and a single
        // EventStopListening ends its subscription.
        a.EventStartListening();
        Assert.True(EventManager.SubscriptionExists(typeof(GameEvent), a));

        EventManager.TriggerEvent(new GameEvent("start"));
        Assert.Equal(new[] { "start" }, a.Received);
        Assert.Equal(new[] { "start" }, b.Received);

        a.EventStopListening();
        Assert.False(EventManager.SubscriptionExists(typeof(GameEvent), a));
        EventManager.TriggerEvent(new GameEvent("next"));
        Assert.Single(a.Received);
        Assert.Equal(2, b.Received.Count);
        EventManager.TriggerEvent(new OtherEvent()); // no listeners: nothing happens
        // At this point b is still subscribed in the static registry, while the next test expects
        // GameEvent not to be registered at all.
        Runtime.Reset();
    }

    [Fact]
    public void Registry_removal_errors_name_the_listener_and_the_type()
    {
        Runtime.Reset();
        var a = new GameEventListener();
        // Nothing listens for GameEvent yet, so the removal fails on the type, and the message
        // quotes both the listener and the type.
        var e = Assert.Throws<ArgumentException>(() => EventManager.RemoveListener(a));
        Assert.Equal("Removing listener \"probe\", but the event type \"OrvantSDK.Others.GameEvent\" isn't registered.", e.Message);

        var b = new GameEventListener();
        // With b subscribed the type is known, so removing a fails on the listener instead, and
        // this message carries only the type.
        EventManager.AddListener(b);
        e = Assert.Throws<ArgumentException>(() => EventManager.RemoveListener(a));
        Assert.Equal("Removing listener, but the supplied receiver isn't subscribed to event type \"OrvantSDK.Others.GameEvent\".", e.Message);

        // Removing the last listener drops the type, so a second removal is "isn't registered" again.
        EventManager.RemoveListener(b);
        e = Assert.Throws<ArgumentException>(() => EventManager.RemoveListener(b));
        Assert.Contains("isn't registered", e.Message);
        Runtime.Reset();
    }
}
