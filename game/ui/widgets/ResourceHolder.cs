using System.Globalization;
using System.Numerics;
using Engine;
using Vandrik.Foundation;

namespace Vandrik.UI;

/// <summary>A resource tile: the resource's icon from the sprite library and its amount.</summary>
public class ResourceHolder : Component
{
    public SpriteLibrary? library;
    public Image? ResourceIcon;
    public Label? AmountText;
    public RectTransform? RectTransform;

    protected override void Init() => RectTransform ??= GetComponent<RectTransform>();

    public void SetResource(ResourceData data)
    {
        if (data is null) return;
        SetResource(data.ResourceType, data.ResourceValue);
    }

    public void SetResource(ResourceType type, int value)
    {
        SetIcon(library?.GetSprite(type));
        SetAmount(value);
    }

    public void SetIcon(Sprite? sprite)
    {
        if (ResourceIcon != null) ResourceIcon.sprite = sprite;
    }

    public void SetAmount(int amount)
    {
        if (AmountText != null) AmountText.text = amount.ToString(CultureInfo.InvariantCulture);
    }

    public void SetSize(float width, float height)
    {
        if (RectTransform != null) RectTransform.sizeDelta = new Vector2(width, height);
    }

    public void SetDefaultSize() => SetSize(100, 100);
}

/// <summary>The sprites of the resource types.</summary>
public sealed class SpriteLibrary : DataAsset
{
    public List<ResourceSpriteHolder> ResourceSpriteHolders = new();

    /// <summary>The sprite of the first holder of the type; none when no holder has it.</summary>
    public Sprite? GetSprite(ResourceType type)
    {
        foreach (var h in ResourceSpriteHolders)
            if (h != null && h.Type == type) return h.Sprite;
        return null;
    }

    /// <summary>Names each holder after its text form.</summary>
    public void Validate()
    {
        foreach (var h in ResourceSpriteHolders) if (h != null) h.Name = h.ToString();
    }
}

/// <summary>One resource type's sprite.</summary>
public sealed record ResourceSpriteHolder
{
    public string Name { get; set; } = "";
    public int ID { get; set; }
    public ResourceType Type { get; set; }
    public Sprite? Sprite { get; set; }

    public override string ToString() => string.Format("{0} : {1}", ID, Sprite?.name);
}
