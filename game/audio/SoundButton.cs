using Engine;
using Vandrik.Audio;

namespace Vandrik.UI;

/// <summary>Plays a sound (and a short vibration) when the button on its object is clicked.</summary>
public class SoundButton : Component
{
    public SoundID soundID;
    public bool hasVibrate = true;
    public Button? soundButton;

    private Action? _onClick;

    protected override void Enabled()
    {
        soundButton ??= GetComponent<Button>();
        _onClick ??= PlaySound;
        soundButton?.onClick.AddListener(_onClick);
    }

    protected override void Disabled()
    {
        if (_onClick != null) soundButton?.onClick.RemoveListener(_onClick);
    }

    public void PlaySound()
    {
        AudioManager.PlaySound(soundID);
        if (hasVibrate) AudioManager.PlayVibrate();
    }
}
