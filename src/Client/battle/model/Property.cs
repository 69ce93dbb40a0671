namespace Client.Battle.Model;

/// <summary>The untyped base of every entry of a property bag, so that one map holds entries of any value type.</summary>
public abstract class Property;
