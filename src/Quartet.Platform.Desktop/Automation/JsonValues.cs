/*
 * Translates between .NET values and JSON in both directions. Write chooses the JSON form from the
 * value's runtime type and calls itself for the items of a sequence, with limits on depth and
 * length. TryConvert goes the other way, led by the declared parameter type, and reports a
 * mismatch by returning false. The two are not exact inverses: vectors, rectangles and colours can
 * be written but not read back.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Quartet.Platform.Drawing;

namespace Quartet.Platform.Desktop.Automation;

/// <summary>Values read by reflection as JSON: plain values as themselves, known structs as arrays, the rest as text.</summary>
public static class JsonValues
{
    /// <summary>
    /// Applies to each array separately, so two nested levels can still hold 1000 × 1000 values.
    /// </summary>
    private const int MaxItems = 1000;

    public static void Write(Utf8JsonWriter json, object? value, int depth = 0)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            // Has to come before the sequence case, since a string is also a sequence of
            // characters.
            case string s:
                json.WriteStringValue(s);
                break;
            case Enum e:
                json.WriteStringValue(e.ToString());
                break;
            // A long holds every value of these types, uint included. Only ulong can exceed it, so
            // it has its own case.
            case int or long or short or byte or sbyte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ulong ul:
                json.WriteNumberValue(ul);
                break;
            case float f:
                WriteFloat(json, f);
                break;
            case double d:
                WriteFloat(json, d);
                break;
            case decimal m:
                json.WriteNumberValue(m);
                break;
            case Vector2 v2:
                json.WriteStartArray();
                WriteFloat(json, v2.X);
                WriteFloat(json, v2.Y);
                json.WriteEndArray();
                break;
            case Vector3 v3:
                json.WriteStartArray();
                WriteFloat(json, v3.X);
                WriteFloat(json, v3.Y);
                WriteFloat(json, v3.Z);
                json.WriteEndArray();
                break;
            case RectF r:
                json.WriteStartArray();
                WriteFloat(json, r.X);
                WriteFloat(json, r.Y);
                WriteFloat(json, r.Width);
                WriteFloat(json, r.Height);
                json.WriteEndArray();
                break;
            case Rgba c:
                json.WriteStartArray();
                json.WriteNumberValue(c.R);
                json.WriteNumberValue(c.G);
                json.WriteNumberValue(c.B);
                json.WriteNumberValue(c.A);
                json.WriteEndArray();
                break;
            // The outer value is at depth 0 and its items at depth 1, so a list of lists becomes
            // nested arrays, while a third level falls through to the default case and is written
            // as text. This also ends the recursion for a sequence that contains itself.
            case IEnumerable items when depth < 2:
                json.WriteStartArray();
                int n = 0;
                foreach (object? item in items)
                {
                    // Items past the limit are left out without a marker, which also stops an
                    // endless sequence.
                    if (n++ >= MaxItems)
                    {
                        break;
                    }

                    Write(json, item, depth + 1);
                }

                json.WriteEndArray();
                break;
            default:
                json.WriteStringValue(value.ToString());
                break;
        }
    }

    /// <summary>A JSON argument as a parameter of the given type; false when it cannot be one.</summary>
    public static bool TryConvert(JsonElement arg, Type type, out object? value)
    {
        value = null;
        // Lets int? be matched as int below; the original type is still needed to decide whether
        // null is allowed.
        Type target = Nullable.GetUnderlyingType(type) ?? type;
        try
        {
            if (arg.ValueKind == JsonValueKind.Null)
            {
                // Null succeeds, with a null value, for reference types and nullable structs; a
                // plain int refuses it.
                return !target.IsValueType || Nullable.GetUnderlyingType(type) is not null;
            }

            if (target == typeof(string))
            {
                // A string parameter takes any other JSON as its raw text, so 5 arrives as "5".
                value = arg.ValueKind == JsonValueKind.String ? arg.GetString() : arg.GetRawText();
                return true;
            }

            if (target == typeof(bool) && arg.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = arg.GetBoolean();
                return true;
            }

            if (target.IsEnum && arg.ValueKind == JsonValueKind.String)
            {
                // Names must match in case. Enum.TryParse also accepts digits in the text, such as
                // "3".
                bool ok = Enum.TryParse(target, arg.GetString(), ignoreCase: false, out object? parsed);
                value = parsed;
                return ok;
            }

            // Everything below reads a number, so other kinds stop here.
            if (arg.ValueKind != JsonValueKind.Number)
            {
                return false;
            }

            // A number that does not fit falls through to the final else: 1.5 or 2147483648 is
            // refused for an int, not rounded or wrapped.
            if (target == typeof(int) && arg.TryGetInt32(out int i))
            {
                value = i;
            }
            else if (target == typeof(long) && arg.TryGetInt64(out long l))
            {
                value = l;
            }
            else if (target == typeof(float) && arg.TryGetDouble(out double fd) && Math.Abs(fd) <= float.MaxValue)
            {
                // Read as a double first so the range can be checked: 1e39 is refused instead of
                // turning into infinity.
                value = (float)fd;
            }
            else if (target == typeof(double) && arg.TryGetDouble(out double d))
            {
                value = d;
            }
            else if (target.IsEnum && arg.TryGetInt32(out int ei))
            {
                // Enum.ToObject does not require a named member, so an undefined number is
                // accepted too.
                value = Enum.ToObject(target, ei);
            }
            else
            {
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// JSON has no NaN or infinity and the writer throws on them, so they go out as text such as
    /// "NaN". Keeping float apart from double writes 0.1f as 0.1, without the extra digits that
    /// widening would show.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter json, float f)
    {
        if (float.IsFinite(f))
        {
            json.WriteNumberValue(f);
        }
        else
        {
            json.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static void WriteFloat(Utf8JsonWriter json, double d)
    {
        if (double.IsFinite(d))
        {
            json.WriteNumberValue(d);
        }
        else
        {
            json.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
