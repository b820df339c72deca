using System.Numerics;
using Engine;
using Vandrik.Audio;

namespace Vandrik.UI;

/// <summary>
/// Plays the attractor coin effect: reuses an effect that is not animating or builds a new one under
/// the root. Complete, but nothing in the game creates one.
/// </summary>
public sealed class EffectTriggerer
{
    public Transform? effectRoot;
    /// <summary>Builds a new effect under the given parent.</summary>
    public Func<Transform, AttractEffect>? effectTemplate;
    public readonly List<AttractEffect> effectPool = new();
    public Sprite? elementSprite;

    /// <summary>
    /// Plays an effect from the spawn area to the attractor. A reused effect keeps the attractor it was
    /// built with; a new one takes the given attractor.
    /// </summary>
    public AttractEffect? Play(Component? spawnArea, Attractor? attractor, Action? onComplete)
    {
        var effect = effectPool.FirstOrDefault(e => e != null && !e.IsAnimating);
        if (effect == null)
        {
            if (effectTemplate == null || effectRoot == null) return null;
            effect = effectTemplate(effectRoot);
            effect.target = attractor;
            effectPool.Add(effect);
        }
        if (elementSprite != null) effect.SetSprite(elementSprite);
        effect.SetPosition(spawnArea);
        effect.Play(onComplete);
        return effect;
    }

    public void SetSprite(Sprite? sprite) => elementSprite = sprite;
}

/// <summary>
/// A burst of elements that pop out over the effect's rectangle and then fly to an attractor, each a
/// little after the one before.
/// </summary>
public class AttractEffect : Component
{
    public RectTransform? rect;
    public Attractor? target;
    /// <summary>Builds one element under the effect.</summary>
    public Func<Transform, AttractItem>? elementTemplate;
    public UiParticleEffect? particle;
    public int numberOfElement = 10;
    public float AppearDuration = 0.65f;
    public float MoveDuration = 1f;
    public Ease AppearEase = Ease.OutExpo;
    public Ease MoveEase = Ease.InFlash;
    public float interval = 0.05f;
    public bool IsAnimating;
    public Camera? mainCam;
    public readonly List<AttractItem> listElement = new();

    protected override void Init()
    {
        rect ??= GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
        mainCam = Camera.main;
        for (int i = 0; i < numberOfElement; i++)
        {
            var item = elementTemplate != null ? elementTemplate(transform) : AttractItem.Create(transform);
            item.sceneObject.SetActive(false);
            listElement.Add(item);
        }
    }

    public void SetSprite(Sprite? sprite)
    {
        foreach (var e in listElement) if (e.image != null) e.image.sprite = sprite;
    }

    /// <summary>No sender: the world origin; a sender with a rectangle: its position; else the screen point of its world position.</summary>
    public void SetPosition(Component? sender)
    {
        if (sender == null) { transform.position = Vector3.Zero; return; }
        var senderRect = sender.GetComponent<RectTransform>();
        if (senderRect != null) { transform.position = senderRect.transform.position; return; }
        var cam = mainCam ?? Camera.main;
        if (cam == null) { transform.position = Vector3.Zero; return; }
        var screen = cam.WorldToScreenPoint(sender.transform.position);
        var ui = UiMath.ScreenToWorld(new Vector2(screen.X, screen.Y));
        transform.position = new Vector3(ui.X, ui.Y, 0);
    }

    public void Play(Action? onComplete)
    {
        IsAnimating = true;
        if (particle != null)
        {
            particle.Stop(true);
            particle.Play();
        }
        for (int i = 0; i < listElement.Count; i++) listElement[i].Play(this, interval * i);
        float total = AppearDuration + MoveDuration + interval * Math.Max(0, listElement.Count - 1);
        Invoke(() =>
        {
            IsAnimating = false;
            onComplete?.Invoke();
        }, total);
    }

    /// <summary>An element reached the attractor.</summary>
    internal void OnArrived() => target?.director?.Restart();
}

/// <summary>One element of an attractor effect (a coin picture by default).</summary>
public class AttractItem : Component
{
    public RectTransform? rect;
    public Image? image;
    public SoundID soundIDAppear = SoundID.None;
    public SoundID soundIDCollected = SoundID.None;

    private readonly List<Tween> _running = new();

    protected override void Init()
    {
        rect ??= GetComponent<RectTransform>();
        image ??= GetComponent<Image>();
    }

    /// <summary>Pops out to a random point of the effect's rectangle, then flies to the attractor.</summary>
    public void Play(AttractEffect effect, float delay)
    {
        foreach (var t in _running) t.Kill();
        _running.Clear();
        var area = effect.rect != null ? effect.rect.rect : new Rect(-50, -50, 100, 100);
        var point = new Vector3(EngineRandom.Range(area.xMin, area.xMax), EngineRandom.Range(area.yMin, area.yMax), 0);
        sceneObject.SetActive(true);
        transform.localScale = Vector3.Zero;
        if (rect != null) rect.anchoredPosition = Vector2.Zero;
        var start = transform.localPosition;
        GameService.PlaySound(soundIDAppear);

        var seq = Tweens.Sequence();
        seq.LinkTo(sceneObject);
        seq.Wait(delay);
        seq.At(delay, Tweens.Scale(transform, Vector3.One, effect.AppearDuration).WithEase(effect.AppearEase));
        seq.At(delay, Tweens.MoveLocal(transform, start + point, effect.AppearDuration).WithEase(effect.AppearEase));
        seq.OnDone(() => Fly(effect));
        _running.Add(seq);
    }

    private void Fly(AttractEffect effect)
    {
        var target = effect.target != null ? effect.target.CurrentPosition : effect.transform.position;
        var from = effect.transform.position;
        var mid = from + (target - from) * 0.3f;
        var path = Tweens.Path(transform, new[] { mid, target }, effect.MoveDuration);
        path.WithEase(effect.MoveEase).LinkTo(sceneObject).OnDone(() =>
        {
            GameService.PlaySound(soundIDCollected);
            sceneObject.SetActive(false);
            if (rect != null) rect.anchoredPosition = Vector2.Zero;
            effect.OnArrived();
        });
        _running.Add(path);
    }

    /// <summary>A coin element: a gold disc.</summary>
    public static AttractItem Create(Transform parent)
    {
        var img = Ui.NewImage(parent, "Element", ItemArt.Gold, "circle");
        img.rectTransform.sizeDelta = new Vector2(56, 56);
        img.raycastTarget = false;
        var item = img.sceneObject.AddComponent<AttractItem>();
        item.rect = img.rectTransform;
        item.image = img;
        return item;
    }
}

/// <summary>Where attractor effects fly to; its director (optional) replays each time an element arrives.</summary>
public class Attractor : Component
{
    public Vector3 Position;
    public Tween? director;

    public Vector3 CurrentPosition => transform.position;

    protected override void Init() => Position = transform.position;
}
