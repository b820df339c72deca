using System.Collections;
using System.Numerics;
using Engine;
using VandrikMobileSDK;

namespace Vandrik.Game;

/// <summary>
/// Slides a native ad panel in and out during play: hidden 15 s, shown 5 s, repeating, when the SDK
/// was ready on the first frame. Game time throughout.
/// </summary>
public class NativeCustomContainer : Component
{
    public Transform? nativeContainer;
    public Routine? nativeCO;
    public bool canShowNativeGameplay;

    public const float HiddenX = -250f;
    public const float ShownX = 250f;

    protected override void Begin()
    {
        MoveTo(HiddenX, 0.2f);
        StopRoutine(nativeCO);
        canShowNativeGameplay = SDKInitializer.isAllSdkInitialized;
        nativeCO = StartRoutine(Cycle());
    }

    private void MoveTo(float x, float duration)
    {
        if (nativeContainer == null) return;
        var p = nativeContainer.position;
        Tweens.Move(nativeContainer, new Vector3(x, p.Y, p.Z), duration);
    }

    private IEnumerator Cycle()
    {
        while (canShowNativeGameplay)
        {
            yield return new WaitSeconds(15f);
            MoveTo(ShownX, 1.2f);
            yield return new WaitSeconds(5f);
            MoveTo(HiddenX, 0.5f);
        }
    }

    public void StopNativeGameplay()
    {
        canShowNativeGameplay = false;
        StopAllRoutines();
        nativeCO = null;
    }
}
