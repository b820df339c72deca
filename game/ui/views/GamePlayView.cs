using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Vandrik.Game;
using VandrikMobileSDK;

namespace Vandrik.UI;

/// <summary>
/// The in-match HUD, the one view the game shows: movement stick and look area, jump and reload buttons,
/// ammunition and reload, HP bar with its heal flash, counts of the living, minimap, mission text, crosshair,
/// attacker arrow and the three boosters bought with a rewarded ad.
/// </summary>
[WindowTemplate(WindowKind.View, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Default)]
public class GamePlayView : Window
{
    /// <summary>Seconds of invisibility the booster gives.</summary>
    public const float InvisibleBoosterTime = 15f;

    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color ReloadGrey = new(0.6f, 0.6f, 0.6f, 1f);

    public Joystick? joystick;
    public PlayerInput? playerInput;
    public PlayerMovement? playerMovement;
    public Minimap? minimap;
    public Label? missionText;

    public Button? showEnemyBtn, speedUpBtn, inviBtn;
    public Image? inviFillImg;
    public Image? inviWatchsAdsIcon;
    public Image? hpChangeImg;
    public Image? flashImg;
    public Image? crossHair, insideCrosshair;
    public Label? inviCD;
    public RectTransform? detectAttacker;

    public Label? textVandrikRemain, textHumanRemain;
    public Image? humanIcon, vandrikIcon;
    public Button? buttonReload;
    public SceneObject? reloadPanel;
    public Image? reloadImage;
    public Label? reloadText;
    public Label? bulletText;
    public Image? hpImage;
    public Label? hpText;

    /// <summary>The running invisibility countdown of the booster.</summary>
    public Routine? inviCountdown;
    public float reloadDuration;
    /// <summary>The HP last shown.</summary>
    public float curHpValue;

    /// <summary>The crosshair's second bar (coloured with it).</summary>
    public Image? crossHairBar;
    public GameControls? controls;

    private Tween? _reloadTween;

    /// <summary>The texts of the small whole numbers the HUD shows at every shot and hit, made once.</summary>
    private static readonly string[] s_numbers = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The reload countdown's texts (a tenth of a second each), kept once shown.</summary>
    private static readonly TextCache s_reloadTexts = new();
    /// <summary>The longest reload whose texts are made ahead.</summary>
    private const float MaxPreparedReload = 20f;

    /// <summary>The texts of larger numbers (a body grown past 999 HP), kept once shown.</summary>
    private static readonly TextCache s_largeNumbers = new();

    private static string Number(int n)
    {
        if (n >= 0 && n < s_numbers.Length) return s_numbers[n];
        Span<char> text = stackalloc char[11];   // "-2147483648"
        return n.TryFormat(text, out int len, default, CultureInfo.InvariantCulture)
            ? s_largeNumbers.Of(text[..len])
            : n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The HUD when the window manager has built it.</summary>
    public static GamePlayView? Current => UIManager.Instance?.GetWindow<GamePlayView>();

    private static LevelController? Level => GamePlayManager.instance?.levelController;

    protected internal override void BuildTemplate() => GamePlayViewLayout.Build(this);

    public override void Show(Action? onComplete, object? param)
    {
        base.Show(onComplete, param);
        if (detectAttacker != null) detectAttacker.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Hides the HUD behind the home screen, or shows it for the fight. Hidden, it takes no pointer input at all.
    /// </summary>
    public void SetHidden(bool hidden)
    {
        var group = GetComponent<CanvasGroup>();
        if (group == null) return;
        group.alpha = hidden ? 0f : 1f;
        group.interactable = !hidden;
        group.blocksRaycasts = !hidden;
    }

    /// <summary>Whether the HUD is hidden behind the home screen.</summary>
    public bool IsHidden => GetComponent<CanvasGroup>() is { } group && !group.blocksRaycasts;

    // ---- buttons

    public void OnClick_ButtonPause()
    {
        Time.timeScale = 0f;
        GameService.ShowPopup<PopupPause>(null, null);
    }

    public void OnClick_ButtonSetting()
    {
        Time.timeScale = 0f;
        GameService.ShowPopup<PopupSetting>(null, null);
    }

    public void OnClick_ButtonJump() => playerMovement?.Jump();

    public void OnClick_ButtonReload() => Level?.player?.Reload();

    public void ShowPopupBooster(EBoosterType type)
    {
        Time.timeScale = 0f;
        GameService.ShowPopup<PopupBooster>(null, type);
    }

    // ---- called by the match

    /// <summary>The level's movement takes this stick; the look area drives the level's view.</summary>
    public void StartGame()
    {
        var level = Level;
        playerMovement = level?.playerMovement;
        if (playerMovement != null) playerMovement.joystick = joystick;
        if (playerInput != null) playerInput.controller = level?.playerRotationController;
    }

    /// <summary>Ready for the next level: ammunition hidden, HP cleared, boosters back, invisibility over.</summary>
    public void ResetView()
    {
        if (reloadPanel != null) reloadPanel.SetActive(false);
        if (hpText != null) hpText.text = "";
        if (showEnemyBtn != null) showEnemyBtn.sceneObject.SetActive(true);
        if (speedUpBtn != null) speedUpBtn.sceneObject.SetActive(true);
        if (inviBtn != null) inviBtn.sceneObject.SetActive(true);
        if (inviCountdown is { IsRunning: true })
        {
            StopRoutine(inviCountdown);
            inviCountdown = null;
            StopInvi();
        }
    }

    public void UpdatePlayerRemain(int vandrik, int human)
    {
        if (textVandrikRemain != null) textVandrikRemain.text = Number(vandrik);
        if (textHumanRemain != null) textHumanRemain.text = Number(human);
        // The same rule as the markers over the heads: the player's side is a friend, the other a foe.
        var playerTeam = Level?.player?.Team() ?? Team.human;
        var humanColor = TeamColor(Team.human, playerTeam);
        var vandrikColor = TeamColor(Team.vandrik, playerTeam);
        if (textHumanRemain != null) textHumanRemain.color = humanColor;
        if (humanIcon != null) humanIcon.color = humanColor;
        if (textVandrikRemain != null) textVandrikRemain.color = vandrikColor;
        if (vandrikIcon != null) vandrikIcon.color = vandrikColor;
    }

    /// <summary>The colour of a side everywhere in a match: green for the player's own, red for the other.</summary>
    public static Color TeamColor(Team team, Team playerTeam) => team == playerTeam ? Green : Red;

    /// <summary>The HP bar and number; a rise flashes the bar green when showFx is set.</summary>
    public void UpdateHp(float curHp, float maxHp, bool showFx)
    {
        if (hpImage != null) hpImage.fillAmount = maxHp > 0f ? curHp / maxHp : 0f;
        float shown = MathF.Max(curHp, 0f);
        if (hpText != null) hpText.text = Number((int)shown);
        if (shown > curHpValue && showFx && hpChangeImg != null)
        {
            hpChangeImg.color = new Color(0f, 1f, 0f, 0f);
            if (hpChangeImg.sceneObject.activeSelf) hpChangeImg.sceneObject.SetActive(false);
            hpChangeImg.sceneObject.SetActive(true);
        }
        curHpValue = shown;
    }

    public void UpdateBullet(int remain, int maxCap)
    {
        _ = maxCap;
        if (reloadPanel != null) reloadPanel.SetActive(true);
        if (bulletText != null) bulletText.text = Number(Math.Max(remain, 0));
    }

    /// <summary>The reload button locks and its grey fill runs to full over the reload time, showing the time left.</summary>
    public void ShowReloading(float reloadTime)
    {
        if (buttonReload != null) buttonReload.interactable = false;
        reloadDuration = reloadTime;
        // One tween, kept and restarted at each reload, so a reload allocates nothing.
        _reloadTween?.Pause();
        var img = reloadImage;
        if (img != null)
        {
            img.fillAmount = 0f;
            img.color = ReloadGrey;
        }
        ShowReloadLeft(0f);
        if (img == null || reloadTime <= 0f) { FinishReloadFill(); return; }
        if (_reloadTween == null || !_reloadTween.isActive)
            _reloadTween = Tweens.To(() => reloadImage?.fillAmount ?? 1f, v => { if (reloadImage != null) reloadImage.fillAmount = v; ShowReloadLeft(v); }, 1f, reloadTime)
                .WithEase(Ease.Linear)
                .KeepAlive()
                .LinkTo(sceneObject)
                .OnDone(FinishReloadFill);
        _reloadTween.WithDuration(reloadTime);
        _reloadTween.Restart();
        _reloadTween.Play();
    }

    /// <summary>Makes the countdown's texts of a reload time ahead of the fight, so its first reload allocates nothing.</summary>
    public static void PrepareReloadTexts(float reloadTime)
    {
        Span<char> text = stackalloc char[32];
        int tenths = (int)MathF.Ceiling(Math.Clamp(reloadTime, 0f, MaxPreparedReload) * 10f);
        for (int k = 0; k <= tenths; k++)
            if ((k / 10f).TryFormat(text, out int n, "F1", CultureInfo.CurrentCulture)) s_reloadTexts.Of(text[..n]);
    }

    private void ShowReloadLeft(float fill)
    {
        if (reloadText == null) return;
        if (fill >= 1f) { reloadText.text = " "; return; }
        float left = (1f - fill) * reloadDuration;
        Span<char> text = stackalloc char[32];
        reloadText.text = left.TryFormat(text, out int n, "F1", CultureInfo.CurrentCulture)
            ? s_reloadTexts.Of(text[..n])
            : left.ToString("F1", CultureInfo.CurrentCulture);
    }

    private void FinishReloadFill()
    {
        _reloadTween?.Pause();
        if (reloadImage != null)
        {
            reloadImage.fillAmount = 1f;
            reloadImage.color = Color.white;
        }
        ShowReloadLeft(1f);
        if (buttonReload != null) buttonReload.interactable = true;
    }

    public void HideButtonReload()
    {
        if (reloadPanel != null) reloadPanel.SetActive(false);
    }

    /// <summary>Turns the attacker arrow toward the enemy, relative to where the player faces.</summary>
    public void ShowDetectEnemy(Transform player, Vector3 enemyPosition)
    {
        if (detectAttacker == null || player == null) return;
        float angle = AttackerAngle(player.position, player.forward, enemyPosition);
        var hide = detectAttacker.GetComponent<AutoHide>();
        if (hide != null) hide.Restart();
        else detectAttacker.sceneObject.SetActive(true);
        detectAttacker.transform.localEulerAngles = new Vector3(0f, 0f, angle);
    }

    /// <summary>The same for a fighter: the arrow turns relative to where it faces.</summary>
    public void ShowDetectEnemy(Component player, Vector3 enemyPosition)
    {
        if (player != null) ShowDetectEnemy(player.transform, enemyPosition);
    }

    /// <summary>
    /// Signed angle in degrees, about the up axis, from the flattened direction to the enemy to the player's
    /// flattened forward: 0 straight ahead, negative to the right, positive to the left.
    /// </summary>
    public static float AttackerAngle(Vector3 playerPosition, Vector3 playerForward, Vector3 enemyPosition)
    {
        var d = enemyPosition - playerPosition;
        d = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        var from = new Vector3(d.X, 0f, d.Z);
        var to = new Vector3(playerForward.X, 0f, playerForward.Z);
        float angle = MathUtil.Angle(from, to);
        float sign = Vector3.Cross(from, to).Y < 0f ? -1f : 1f;
        return angle * sign;
    }

    public void ShowCrosshairEffect(bool attacking)
    {
        var c = attacking ? Green : Red;
        if (crossHair != null) crossHair.color = c;
        if (crossHairBar != null) crossHairBar.color = c;
        if (insideCrosshair != null) insideCrosshair.color = c;
    }

    public void ShowMissionText(string text)
    {
        if (missionText != null) missionText.text = text ?? "";
    }

    public void UpdateMinimap() => minimap?.UpdateBg();

    public void PlayFlashEffect()
    {
        if (flashImg == null) return;
        if (flashImg.sceneObject.activeSelf) flashImg.sceneObject.SetActive(false);
        flashImg.sceneObject.SetActive(true);
    }

    // ---- boosters

    /// <summary>Invisibility for the given seconds, after a paid rewarded ad.</summary>
    public void OnClick_Invi(float time)
    {
        GamePlayManager.instance?.OnWatchAds(() =>
        {
            if (inviCountdown != null) StopRoutine(inviCountdown);
            inviCountdown = StartRoutine(IePlayerInvi(time));
            TrackingEvent.LogUserAction_use_booster(EBoosterType.invisible);
        }, RewardedPositionType.B_Invisible);
    }

    /// <summary>Extra speed for the rest of the level, after a paid rewarded ad.</summary>
    public void OnClick_SpeedUp()
    {
        GamePlayManager.instance?.OnWatchAds(() =>
        {
            if (Level?.playerMovement is { } movement) movement.speed += 12f;
            if (speedUpBtn != null) speedUpBtn.sceneObject.SetActive(false);
            TrackingEvent.LogUserAction_use_booster(EBoosterType.speed);
        }, RewardedPositionType.B_Speed);
    }

    /// <summary>Every enemy on the minimap, after a paid rewarded ad.</summary>
    public void OnClick_ShowEnemy()
    {
        GamePlayManager.instance?.OnWatchAds(() =>
        {
            minimap?.ShowEnemyOnMinimap();
            if (showEnemyBtn != null) showEnemyBtn.sceneObject.SetActive(false);
            TrackingEvent.LogUserAction_use_booster(EBoosterType.show);
        }, RewardedPositionType.B_Enemy);
    }

    /// <summary>Starts the invisibility countdown on a host that outlives it (the revive uses the game manager).</summary>
    public Routine StartInvisibility(Component host, float time) => host.StartRoutine(IePlayerInvi(time));

    /// <summary>
    /// The invisibility countdown: the player is invisible and the button locked; in steps of 0.1 s of game time
    /// the fill and the whole seconds left count down; then <see cref="StopInvi"/>.
    /// </summary>
    public IEnumerator IePlayerInvi(float time)
    {
        Level?.player?.SetPlayerInvi(true);
        if (inviWatchsAdsIcon != null) inviWatchsAdsIcon.color = inviWatchsAdsIcon.color.WithAlpha(0f);
        if (inviBtn != null) inviBtn.interactable = false;
        float remaining = time;
        // Steps keep to a 0.1 s schedule from the start, so frame lengths do not add up into the total.
        double start = Time.timeAsDouble;
        for (int i = 0; i < time * 10f; i++)
        {
            double due = start + 0.1 * (i + 1);
            yield return new WaitSeconds((float)Math.Max(0.0, due - Time.timeAsDouble));
            remaining -= 0.1f;
            if (inviFillImg != null) inviFillImg.fillAmount = time > 0f ? remaining / time : 0f;
            if (inviCD != null) inviCD.text = Number((int)remaining);
        }
        StopInvi();
    }

    /// <summary>The invisibility ends: the button is free again and the player visible.</summary>
    public void StopInvi()
    {
        if (inviBtn != null) inviBtn.interactable = true;
        if (inviWatchsAdsIcon != null) inviWatchsAdsIcon.color = inviWatchsAdsIcon.color.WithAlpha(1f);
        if (inviCD != null) inviCD.text = "";
        if (inviFillImg != null) inviFillImg.fillAmount = 0f;
        Level?.player?.SetPlayerInvi(false);
    }
}
