using Engine;
using Vandrik.Audio;

namespace Vandrik.UI;

/// <summary>
/// The buttons that vibrate on a phone: their click sound is played by a <see cref="SoundButton"/>, which
/// also buzzes the vibrator, in place of the sounding button's own.
/// </summary>
public static class VibratingButton
{
    /// <summary>A sounding button of a window becomes one that also vibrates (its sound is played once, by the sound button).</summary>
    public static T Make<T>(T button) where T : ButtonBase
    {
        Add(button.button ?? button.GetComponent<Button>(), button.soundID);
        button.soundID = SoundID.None;
        return button;
    }

    /// <summary>A plain engine button gets the sound and, when asked, the buzz.</summary>
    public static SoundButton? Add(Button? button, SoundID sound, bool vibrate = true)
    {
        if (button == null) return null;
        var s = button.sceneObject.AddComponent<SoundButton>();
        s.soundID = sound;
        s.hasVibrate = vibrate;
        s.soundButton = button;
        return s;
    }
}
