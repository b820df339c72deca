using Engine;

namespace Vandrik.Game;

/// <summary>
/// One of a pair of ports: a player or a creature stepping in is moved to the other port's destination;
/// both ports then rest for 5 s of game time.
/// </summary>
public class Teleport : Component, ITriggerHandler
{
    public const float Cooldown = 5f;
    // A time read each frame rather than a routine, so a crossing allocates nothing.
    private double _restUntil = double.NaN;

    public Teleport? otherPort;
    public BoxCollider? boxCollider;
    /// <summary>Shown while the port works.</summary>
    public SceneObject? visual;
    /// <summary>Where arrivals are put.</summary>
    public Transform? teleDestination;

    public void TriggerEntered(Collider other)
    {
        if (other == null) return;
        var go = other.sceneObject;
        if (!go.CompareTag(GameLayers.PlayerTag) && !go.CompareTag(GameLayers.VandrikTag)) return;
        var character = other.GetComponentInParent<Character>();
        if (character == null || otherPort == null) return;
        if (boxCollider != null && !boxCollider.enabled) return;

        SetWorking(false);
        otherPort.SetWorking(false);
        var destination = otherPort.teleDestination != null ? otherPort.teleDestination.position : otherPort.transform.position;
        character.Teleport(destination, otherPort.transform);
        _restUntil = Time.timeAsDouble + Cooldown;
    }

    public void TriggerLeft(Collider other) { }

    protected override void Frame()
    {
        if (double.IsNaN(_restUntil) || Time.timeAsDouble < _restUntil - 1e-9) return;
        _restUntil = double.NaN;
        SetWorking(true);
        if (otherPort != null) otherPort.SetWorking(true);
    }

    // The rest ends with the object going inactive, as a routine would.
    protected override void Disabled()
    {
        if (!sceneObject.activeInHierarchy) _restUntil = double.NaN;
    }

    private void SetWorking(bool on)
    {
        if (boxCollider != null) boxCollider.enabled = on;
        if (visual != null) visual.SetActive(on);
    }
}
