namespace StarTrace.Runtime.Storage;

/// <summary>The kinds a stored value can have; a key keeps the kind it was last set with.</summary>
public enum StoredKind { Int, Float, Text }

/// <summary>One stored value with its kind. Only the field that matches <see cref="Kind"/> is meaningful.</summary>
public readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string? Text)
{
    public static StoredValue OfInt(int value) => new(StoredKind.Int, value, 0f, null);
    public static StoredValue OfFloat(float value) => new(StoredKind.Float, 0, value, null);
    public static StoredValue OfText(string value) => new(StoredKind.Text, 0, 0f, value);
}
