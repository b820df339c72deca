namespace Vandrik.Foundation;

/// <summary>A storable list of integers.</summary>
[Serializable]
public class SerializableInts
{
    public List<int> Values = new();
}
