using System.Numerics;
using Engine;
using Vandrik.Game;

namespace Vandrik.UI;

/// <summary>
/// One flying coin of the interface (pooled). <see cref="StartFly"/> grows it from 0.4 to full size,
/// scatters it around its start point and, a second after the start, sends it to where the target was
/// when the flight began; at the end it goes back to the pool. The whole flight takes 2 s of game time.
/// </summary>
public class CoinFlyFx : Component
{
    /// <summary>The coin template of the game's object templates.</summary>
    public const string TemplateName = "fx_coin_fly";
    public const float StartScale = 0.4f;
    public const float GrowDuration = 0.6f;
    public const float ScatterRadius = 200f;
    public const float ScatterDuration = 0.6f;
    public const float FlyDelay = 1f;
    public const float FlyDuration = 1f;

    /// <summary>
    /// The scatter's own random numbers: a coin's flight is only a picture, so it draws nothing from the
    /// game's shared generator and paying coins never changes what the game draws next.
    /// </summary>
    private static Random s_scatter = new(ScatterSeed);
    private const int ScatterSeed = 7;

    static CoinFlyFx()
    {
        Runtime.OnReset(() => s_scatter = new Random(ScatterSeed));
    }

    public RectTransform? targetToFly;
    public Image? icon;
    public Transform? TF;

    protected override void Init()
    {
        TF ??= transform;
        icon ??= GetComponent<Image>() ?? GetComponentInChildren<Image>(true);
    }

    /// <summary>Adds the coin component to every copy of the coin template (once per process).</summary>
    public static void EnsureOnTemplate() => TemplateLibrary.Decorate(TemplateName, AddTo);

    private static void AddTo(SceneObject go)
    {
        if (go.GetComponent<CoinFlyFx>() == null) go.AddComponent<CoinFlyFx>();
    }

    /// <summary>Runs one coin's flight; the caller has placed the coin and set <see cref="targetToFly"/>.</summary>
    public void StartFly()
    {
        var tf = TF ??= transform;
        if (icon != null) icon.enabled = true;
        tf.localScale = new Vector3(StartScale, StartScale, 1);
        Tweens.Scale(tf, new Vector3(1, 1, 1), GrowDuration).LinkTo(sceneObject);

        double angle = s_scatter.NextDouble() * Math.PI * 2, reach = Math.Sqrt(s_scatter.NextDouble()) * ScatterRadius;
        var scatter = new Vector2((float)(Math.Cos(angle) * reach), (float)(Math.Sin(angle) * reach));
        Tweens.MoveLocal(tf, tf.localPosition + new Vector3(scatter.X, scatter.Y, 0), ScatterDuration).LinkTo(sceneObject);

        var end = targetToFly != null && Alive(targetToFly) ? targetToFly.transform.position : tf.position;
        Tweens.Move(tf, end, FlyDuration)
            .WithDelay(FlyDelay)
            .WithEase(Ease.InQuart)
            .LinkTo(sceneObject)
            .OnDone(() => ObjectPool.Despawn(sceneObject));
    }
}
