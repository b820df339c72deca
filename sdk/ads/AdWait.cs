using Engine;

namespace VandrikMobileSDK;

/// <summary>
/// A wait of the ad layer: each frame counts real time while the game runs at a time scale other
/// than 1 and game time at 1 (which stands still only on the app's pause road), chosen frame by frame,
/// so a popup that stops the game after the wait began cannot hold it for ever.
/// </summary>
public sealed class AdWait : CustomWait
{
    private readonly double _seconds;
    private double _elapsed, _lastGame, _lastReal;

    public AdWait(float seconds)
    {
        _seconds = Math.Round(Math.Max(0, seconds), 6);
        _lastGame = Time.timeAsDouble;
        _lastReal = Time.realtimeSinceStartupAsDouble;
    }

    /// <summary>Seconds counted so far.</summary>
    public double Elapsed => _elapsed;

    public override bool KeepWaiting
    {
        get
        {
            double game = Time.timeAsDouble, real = Time.realtimeSinceStartupAsDouble;
            _elapsed += Time.timeScale != 1f ? Math.Max(0, real - _lastReal) : Math.Max(0, game - _lastGame);
            _lastGame = game;
            _lastReal = real;
            return _elapsed < _seconds - 1e-9;
        }
    }
}
