using System.Globalization;

namespace Quartet.Platform.Storage;

/// <summary>
/// Reads a stored value as another type than it was written with. A number is a number whatever
/// row type holds it: an int row under a string key reads as its decimal text, a whole float reads
/// as an int, a numeric string as an int or float. Anything else reads as missing.
/// </summary>
internal static class StoredValue
{
    public static string AsString(int i) => i.ToString(CultureInfo.InvariantCulture);

    public static string AsString(float f) =>
        IsWhole(f) ? ((int)f).ToString(CultureInfo.InvariantCulture) : f.ToString("R", CultureInfo.InvariantCulture);

    public static int AsInt(float f) => IsWhole(f) ? (int)f : 0;

    public static int AsInt(string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int i) ? i : 0;

    public static float AsFloat(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f : 0f;

    public static string AsString(object value) => value switch
    {
        string s => s,
        int i => AsString(i),
        float f => AsString(f),
        _ => "",
    };

    public static int AsInt(object value) => value switch
    {
        int i => i,
        float f => AsInt(f),
        string s => AsInt(s),
        _ => 0,
    };

    public static float AsFloat(object value) => value switch
    {
        float f => f,
        int i => i,
        string s => AsFloat(s),
        _ => 0f,
    };

    private static bool IsWhole(float f) => float.IsFinite(f) && f == MathF.Floor(f) && f >= int.MinValue && f < 2147483648f;
}
