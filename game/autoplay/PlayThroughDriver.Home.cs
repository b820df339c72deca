namespace Vandrik.Game.Autoplay;

public sealed partial class PlayThroughDriver
{
    /// <summary>
    /// What the driver does on the home screen before it presses play. Each errand returns true while it is
    /// busy with the screen (the play button waits), false once it has nothing to do.
    /// </summary>
    private bool HomeErrands()
    {
        if (FeatureErrands()) return true;
        if (BuyUpgrades()) return true;
        return false;
    }
}
