namespace Korvane.Engine;

/// <summary>The type of the value a settings key holds.</summary>
public enum PrefType
{
    Integer = 1,
    Float = 2,
    Text = 3,
}

/// <summary>One stored value: its type and the value itself.</summary>
public readonly record struct PrefValue(PrefType Type, long Integer, double Float, string? Text)
{
    public static PrefValue Of(int value) => new(PrefType.Integer, value, 0, null);

    public static PrefValue Of(float value) => new(PrefType.Float, 0, value, null);

    public static PrefValue Of(string value) => new(PrefType.Text, 0, 0, value);
}

/// <summary>Where a settings store keeps its values between runs.</summary>
public interface IPrefsBackend : IDisposable
{
    /// <summary>Every stored key and value.</summary>
    IEnumerable<KeyValuePair<string, PrefValue>> LoadAll();

    /// <summary>Writes the changed keys (null value: delete) in one all-or-nothing step.</summary>
    void Write(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool deleteAllFirst);
}
