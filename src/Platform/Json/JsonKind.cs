namespace Platform.Json;

/// <summary>
/// The kind of a <see cref="JsonData"/> value. The numbers are stored in binary JSON files and must not change.
/// </summary>
public enum JsonKind : byte
{
    /// <summary>Not set yet: becomes an object on the first member write, an array on the first append.</summary>
    None = 0,
    Object = 1,
    Array = 2,
    String = 3,
    /// <summary>32-bit integer.</summary>
    Int = 4,
    /// <summary>64-bit integer.</summary>
    Long = 5,
    Double = 6,
    /// <summary>32-bit float.</summary>
    Float = 7,
    Boolean = 8,
}
