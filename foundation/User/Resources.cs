namespace Vandrik.Foundation;

public enum ResourceType
{
    None = 0,
    Coin = 1,
    Ticket = 2,
    Diamond = 3,
    Energy = 4,
    Heart = 5,
}

/// <summary>An amount of one resource, as the features' reward lists hold it.</summary>
[Serializable]
public class ResourceData
{
    public ResourceType ResourceType;
    public int ResourceValue;

    public ResourceData() { }

    public ResourceData(ResourceType type, int value)
    {
        ResourceType = type;
        ResourceValue = value;
    }
}
