using Engine;
using Vandrik.Audio;

namespace Vandrik.UI
{
    public enum ButtonTransitionType { None = 0, ColorTint = 1, Animation = 2, SpriteSwap = 3 }

    /// <summary>
    /// Base of the game's sounding buttons: it takes the button of its object when created and plays
    /// its sound on every click. Close buttons bind <see cref="ClosePopup"/>.
    /// </summary>
    public class ButtonBase : Component
    {
        public Button? button;
        public Animator? animator;
        public ButtonTransitionType transition = ButtonTransitionType.Animation;
        public SoundID soundID = SoundID.TapBtn;

        protected override void Init() => SetUp();

        protected override void Teardown() => CleanUp();

        /// <summary>Takes the button (and with the animation transition the animator) and listens to its clicks.</summary>
        protected virtual void SetUp()
        {
            button = GetComponent<Button>();
            if (transition == ButtonTransitionType.Animation)
            {
                // The engine's animator has no unscaled update mode yet; it advances on game time.
                animator = GetComponent<Animator>();
                // Without an animator to play the states, the button keeps its colour states.
                if (button != null && animator != null) button.transition = Transition.Animation;
            }
            button?.onClick.AddListener(OnClick);
        }

        private bool _dimmed;
        private readonly List<Graphic> _graphics = new();

        /// <summary>A disabled button's label and badges take its disabled colour too, so all of it looks disabled.</summary>
        protected override void LateFrame()
        {
            if (button == null || button.transition != Transition.ColorTint) return;
            bool dim = button.currentState == SelectionState.Disabled;
            if (dim == _dimmed) return;
            _dimmed = dim;
            var tint = dim ? button.colors.disabledColor : Color.white;
            // A child widget with states of its own keeps them.
            foreach (var g in sceneObject.GetComponentsInChildren(_graphics, includeInactive: true))
                if (!ReferenceEquals(g, button.targetGraphic) && g.GetComponent<Selectable>() == null)
                    g.CrossFadeTint(tint, button.colors.fadeDuration);
            _graphics.Clear();
        }

        protected virtual void CleanUp() => button?.onClick.RemoveAllListeners();

        public virtual void OnClick() => PlaySound();

        public virtual void PlaySound() => AudioManager.PlaySound(soundID);

        /// <summary>Adds a further click listener.</summary>
        public void AddListener(Action action)
        {
            button ??= GetComponent<Button>();
            button?.onClick.AddListener(action);
        }

        public void SetInteract(bool interactable)
        {
            if (button != null) button.interactable = interactable;
        }

        /// <summary>Closes the top popup.</summary>
        public void ClosePopup() => global::WindowExtension.ClosePopup(this, null);
    }
}

namespace Vandrik
{
    /// <summary>The settings button: a click only sounds.</summary>
    public class SettingButton : UI.ButtonBase
    {
        public override void OnClick() => PlaySound();

        public void ShowSetting() { }
    }
}
