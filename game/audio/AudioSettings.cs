namespace Vandrik.Audio;

/// <summary>The player's sound switches and master volume, stored as JSON under "AudioSettings".</summary>
public sealed class AudioSettings
{
    public bool EnableMusic = true;
    public bool EnableSfx = true;
    public bool EnableVibrate = true;
    public float MasterVolume = 1f;
}
