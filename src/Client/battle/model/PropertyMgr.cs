namespace Client.Battle.Model;

/// <summary>A bag of named, typed properties; stat records build on it.</summary>
public class PropertyMgr
{
    public Dictionary<string, Property> props;

    public PropertyMgr()
    {
        props = new Dictionary<string, Property>(StringComparer.Ordinal);
    }
}
