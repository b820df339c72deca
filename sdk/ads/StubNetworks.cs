using Engine;
using Vandrik.Foundation;

namespace VandrikMobileSDK;

/// <summary>Stub network: reports every unit available, refuses every show, no banners.</summary>
public class AdmobInstances : BaseAds
{
    public const string Source = "admob";

    public AdmobInstances() : base(Source) { }
    public AdmobInstances(string source) : base(source) { }

    public override MediationType Type { get => MediationType.Admob; set => base.Type = value; }

    public override string GetSource() => Source;

    public override bool ValidateNetwork(string sourceCode)
    {
        bool ok = Matches(sourceCode, Source);
        Log.Info("ValidateNetwork " + sourceCode + " " + BoolText(ok));
        return ok;
    }

    /// <summary>Runs the action after the seconds on the routine host (real seconds while the time scale is not 1).</summary>
    public void CallDelay(Action? action, float seconds, string unitId)
    {
        _ = unitId;
        CallDelayOnHelper(action, seconds);
    }
}

/// <summary>Stub network; the controller makes one for its settings but never registers it.</summary>
public class IronSourceInstances : BaseAds
{
    public const string Source = "ironsource";

    public IronSourceInstances() : base(Source) { }
    public IronSourceInstances(string source) : base(source) { }

    public override MediationType Type { get => MediationType.IronSource; set => base.Type = value; }

    public override string GetSource() => Source;

    public override bool ValidateNetwork(string sourceCode) => Matches(sourceCode, Source);

    /// <summary>Waits the seconds as a timed task, then runs the action.</summary>
    public void CallDelay(Action? action, float seconds)
    {
        if (!Runtime.HasWorld) return;
        // A task rather than an async void: nothing waits for a timer that ends with the world.
        _ = CallDelayAsync(action, seconds);
    }

    private static async Task CallDelayAsync(Action? action, float seconds)
    {
        try
        {
            await Runtime.World.Timers.Delay(seconds * 1000.0);
            action?.Invoke();
        }
        catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>Stub network of the stored type (MaxApplovin unless set).</summary>
public class GoogleAdsInstances : BaseAds
{
    public const string Source = "googleadsmanager";

    public GoogleAdsInstances() : base(Source) { }
    public GoogleAdsInstances(string source) : base(source) { }

    public override string GetSource() => Source;

    public override bool ValidateNetwork(string sourceCode)
    {
        bool ok = Matches(sourceCode, Source);
        Log.Info(" ValidateNetwork " + sourceCode + " " + BoolText(ok));
        return ok;
    }
}

/// <summary>Stub network of the stored type (MaxApplovin unless set).</summary>
public class MopubInstances : BaseAds
{
    public const string Source = "mopub";

    public MopubInstances() : base(Source) { }
    public MopubInstances(string source) : base(source) { }

    public override string GetSource() => Source;

    public override bool ValidateNetwork(string sourceCode) => Matches(sourceCode, Source);
}
