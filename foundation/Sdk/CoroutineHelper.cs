using System.Collections;
using Engine;

namespace Vandrik.Foundation;

/// <summary>Hosts routines for code that has no scene component of its own.</summary>
public class CoroutineHelper : Singleton<CoroutineHelper>
{
    private readonly Dictionary<int, Routine> _coroutines = new();

    /// <summary>Starts the routine on this component; it stops when this object is destroyed.</summary>
    public Routine PlayCoroutineH(IEnumerator routine) => StartRoutine(routine);

    public void StopCoroutineH(Routine routine) => StopRoutine(routine);

    /// <summary>Destroying the routine host never marks the application as quitting.</summary>
    protected override void Teardown() { }
}
