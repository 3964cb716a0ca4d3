using System.Text.Json;

namespace Plorbix.Progress;

/// <summary>
/// Member values read as the serializer's own converters read them (the same reader calls, the same
/// refusals), for the files whose JSON is read by hand. Each value reader is called on a member's name
/// and leaves the reader on its value's last token.
/// </summary>
static class JsonRead
{
    public static string? String(ref Utf8JsonReader r)
    {
        Next(ref r);
        if (r.TokenType == JsonTokenType.Null) return null;
        if (r.TokenType != JsonTokenType.String) throw new JsonException("not a string");
        // Text that is not UTF-8 is refused here, as the serializer refused it.
        try { return r.GetString(); }
        catch (InvalidOperationException e) { throw new JsonException(e.Message, e); }
    }

    public static int Int(ref Utf8JsonReader r)
    {
        Next(ref r);
        return r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int v) ? v : throw new JsonException("not an int");
    }

    public static int? IntOrNull(ref Utf8JsonReader r)
    {
        Next(ref r);
        if (r.TokenType == JsonTokenType.Null) return null;
        return r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int v) ? v : throw new JsonException("not an int");
    }

    public static long Long(ref Utf8JsonReader r)
    {
        Next(ref r);
        return r.TokenType == JsonTokenType.Number && r.TryGetInt64(out long v) ? v : throw new JsonException("not a long");
    }

    public static double Double(ref Utf8JsonReader r)
    {
        Next(ref r);
        return r.TokenType == JsonTokenType.Number && r.TryGetDouble(out double v) ? v : throw new JsonException("not a number");
    }

    public static float Float(ref Utf8JsonReader r)
    {
        Next(ref r);
        return r.TokenType == JsonTokenType.Number && r.TryGetSingle(out float v) ? v : throw new JsonException("not a number");
    }

    public static bool Bool(ref Utf8JsonReader r)
    {
        Next(ref r);
        return r.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw new JsonException("not a boolean"),
        };
    }

    /// <summary>A member the type does not have: its value, however deep, is passed over.</summary>
    public static void Skip(ref Utf8JsonReader r)
    {
        Next(ref r);
        r.Skip();
    }

    /// <summary>The root value's first token: true for an object, false for a JSON null (with nothing after it); anything else is refused.</summary>
    public static bool Object(ref Utf8JsonReader r)
    {
        Next(ref r);
        if (r.TokenType == JsonTokenType.Null)
        {
            End(ref r);
            return false;
        }
        return r.TokenType == JsonTokenType.StartObject ? true : throw new JsonException("not an object");
    }

    /// <summary>After the root value: nothing may follow it (the reader itself refuses anything but spaces).</summary>
    public static void End(ref Utf8JsonReader r)
    {
        if (r.TokenType is not (JsonTokenType.EndObject or JsonTokenType.Null) || r.Read()) throw new JsonException("more after the value");
    }

    static void Next(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw new JsonException("cut short");
    }
}
