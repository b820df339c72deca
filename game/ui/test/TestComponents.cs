using Engine;
using Vandrik.Foundation;

namespace Vandrik.Game;

/// <summary>A developer's empty component.</summary>
public class NewBehaviourScript : Component
{
    protected override void Begin() { }

    protected override void Frame() { }
}

/// <summary>A developer's listener of the hub's test channel: it formats each payload it hears.</summary>
public class ListenerTest : Component
{
    /// <summary>The last report built (developers look at it; nothing else reads it).</summary>
    public string? lastReport;

    protected override void Begin() => VandrikEventManager.TempEvent.AddListener(this, OnTempEvent);

    private void OnTempEvent(TempData data)
    {
        lastReport = "<color=yellow>EVENT REPORT: </color>"
            + string.Format("temp int:{0} || temptFloat{1} || tempString {2}", data.tempInt, data.tempFloat, data.tempString);
    }
}

/// <summary>A developer's poster on the hub's test channel.</summary>
public class PosterTest : Component
{
    public TempData? data;

    public void PostEvent()
    {
        if (data != null) VandrikEventManager.TempEvent.Post(this, data);
    }
}
