/*
 * Loads a scene in a routine while posting percentages to the loading overlay: 0, the polled
 * progress, 99 once activation is allowed, and 100 after the scene is done and the extra delay has
 * passed.
 */
using System.Collections;
using Engine;
using Vandrik.Foundation;

namespace Vandrik.Game;

/// <summary>A general scene loader that reports its progress on the loading channel.</summary>
public class VandrikSceneManager : Singleton<VandrikSceneManager>
{
    public Routine? loadCoroutine;
    /// <summary>The extra wait after a load; one object reused while the delay stays the same.</summary>
    public WaitSeconds wait = new(0f);
    public float currentDelay;
    public WaitSeconds step = new(0.1f);

    public static void LoadScene(string name, float extraDelayTime) => Instance?._LoadScene(name, extraDelayTime);

    public void _LoadScene(string name, float extraDelayTime) => loadCoroutine = StartRoutine(_LoadSceneAsync(name, extraDelayTime));

    public IEnumerator _LoadSceneAsync(string sceneName, float delay)
    {
        if (delay != currentDelay)
        {
            wait = new WaitSeconds(delay);
            currentDelay = delay;
        }
        Post(0f);
        var load = Scenes.LoadAsync(sceneName);
        load.allowSceneActivation = false;
        // Activation is held back during this loop, which ends at 0.9; a progress of 0.45 posts
        // 45, so these posts stay below 90.
        while (load.progress < 0.9f)
        {
            Post(load.progress * 100f);
            yield return step;
        }
        load.allowSceneActivation = true;
        Post(99f);
        while (!load.isDone) yield return null;
        yield return wait;
        // LoadingScreen schedules its fade only on exactly 100, so this post must come last.
        Post(100f);
    }

    public void LoadSplash() => _LoadScene(SceneName.SPLASH, 5f);

    public void LoadHome() => _LoadScene(SceneName.HOME, 1f);

    /// <summary>
    /// Zero seconds makes LoadingScreen fall back to its defaultLoadingStep for the bar's
    /// animation.
    /// </summary>
    private void Post(float percent) => VandrikEventManager.instance?.loadingProgressChange.Post(this, (percent, 0f));
}
