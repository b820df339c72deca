using Engine;

namespace Vandrik.Audio;

/// <summary>The game's sound identifiers. <see cref="None"/> never plays; the two BG_ tracks are music.</summary>
public enum SoundID
{
    TapBtn = 0,
    Die = 1,
    PisttolShoot = 2,
    ARShoot = 3,
    Jump = 4,
    MeleeSplash = 5,
    VandrikRoar = 6,
    Reload = 7,
    ReviveCD = 8,
    Step = 9,
    Upgrade = 10,
    Win = 11,
    BG_Gameplay = 12,
    BG_Home = 13,
    None = 14,
    ShotgunShoot = 15,
    RpgShoot = 16,
    sniperShoot = 17,
    vandrikStep = 18,
    VandrikSlash = 19,
    teleport = 20,
    spinWheel = 21,
    jumpBox = 22,
}

/// <summary>One entry of the manager's sound table: the identifier's text, the identifier and its clip.</summary>
public sealed class SoundIDClipPair
{
    public string name = "";
    public SoundID m_SoundID;
    public SoundClip? m_AudioClip;

    public SoundIDClipPair() { }

    public SoundIDClipPair(SoundID id, SoundClip? clip)
    {
        name = id.ToString();
        m_SoundID = id;
        m_AudioClip = clip;
    }
}

/// <summary>The game's sound table: one clip per identifier, loaded from Resources/sounds/NAME.wav.</summary>
public static class SoundLibrary
{
    /// <summary>Every identifier that has a sound (all but <see cref="SoundID.None"/>).</summary>
    public static IEnumerable<SoundID> All => Enum.GetValues<SoundID>().Where(id => id != SoundID.None);

    /// <summary>The table with every clip that could be loaded; a missing file stays silent (logged by the loader).</summary>
    public static SoundIDClipPair[] LoadAll() =>
        All.Select(id => new SoundIDClipPair(id, Engine.Audio.Load(id.ToString()))).ToArray();
}
