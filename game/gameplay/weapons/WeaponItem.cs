using Engine;
using Vandrik.Game.Bodies;

namespace Vandrik.Game;

/// <summary>
/// A weapon model on a body: its weapon, muzzle, the part hidden briefly at each attack, its shapes
/// and their own colours (restored after the invisible look).
/// </summary>
public class WeaponItem : Component
{
    public WeaponId weaponId;
    public Transform? spawnBulletPos;
    public Transform? subObject;
    public float delayTime;
    public List<ShapeRenderer> weaponMeshs = new();
    /// <summary>One colour per shape of <see cref="weaponMeshs"/>, same order.</summary>
    public List<Color> normalMaterials = new();

    // When the hidden part shows again (game time); read each frame, as attacks come many times a second.
    private double _showAt;
    private bool _hidden;

    /// <summary>Hides the moving part for <see cref="delayTime"/> game seconds.</summary>
    public void PlayAttackEffect()
    {
        if (subObject == null || !sceneObject.activeInHierarchy) return;
        subObject.sceneObject.SetActive(false);
        _showAt = Time.timeAsDouble + delayTime;
        _hidden = true;
    }

    protected override void Frame()
    {
        if (!_hidden || Time.timeAsDouble < _showAt - 1e-9) return;
        _hidden = false;
        if (subObject != null) subObject.sceneObject.SetActive(true);
    }

    protected override void Disabled()
    {
        if (!_hidden) return;
        _hidden = false;
        if (subObject != null) subObject.sceneObject.SetActive(true);
    }

    /// <summary>With the flag every shape takes the given look; without it, its own colour again.</summary>
    public void SetInvisible(bool invisible, Color material)
    {
        for (int i = 0; i < weaponMeshs.Count; i++)
        {
            var mesh = weaponMeshs[i];
            if (mesh == null) continue;
            if (invisible) mesh.color = material;
            else if (i < normalMaterials.Count) mesh.color = normalMaterials[i];
        }
    }

    /// <summary>Editor tool: the first child becomes the muzzle.</summary>
    public void GetSpawnPos()
    {
        if (transform.childCount > 0) spawnBulletPos = transform.GetChild(0);
    }

    /// <summary>Editor tool: collects the child shapes and their colours.</summary>
    public void GetAllMeshRenderer()
    {
        weaponMeshs = GetComponentsInChildren<ShapeRenderer>(includeInactive: true);
        normalMaterials = weaponMeshs.Select(m => m.color).ToList();
    }

    /// <summary>The item of a weapon model: made once from the model's muzzle, moving part and shapes.</summary>
    public static WeaponItem Of(WeaponModel model)
    {
        var item = model.GetComponent<WeaponItem>();
        if (item != null) return item;
        item = model.sceneObject.AddComponent<WeaponItem>();
        item.weaponId = model.weaponId;
        item.spawnBulletPos = model.muzzle ?? model.transform;
        item.subObject = model.subObject;
        item.delayTime = model.delayTime;
        item.weaponMeshs = new List<ShapeRenderer>(model.meshes);
        item.normalMaterials = model.meshes.Select(m => m.GetComponent<BodyShape>()?.baseColor ?? m.color).ToList();
        return item;
    }
}
