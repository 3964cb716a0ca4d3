namespace Plorbix.Progress;

/// <summary>
/// Member values read with the engine's JSON scanner just as the runtime's serializer read them (whole
/// numbers only where a whole number belongs, a string or null for a text, true or false for a flag; any
/// other value refused), for the files whose JSON the game once read through that serializer. Each value
/// reader is called on a member's name and leaves the scanner on its value's last token. Damage is a
/// <see cref="JsonTextException"/>.
/// </summary>
static class JsonRead
{
    public static string? String(ref JsonScanner r)
    {
        Next(ref r);
        if (r.TokenType == JsonToken.Null) return null;
        if (r.TokenType != JsonToken.String) throw new JsonTextException("not a string");
        return r.GetString();
    }

    public static int Int(ref JsonScanner r)
    {
        Next(ref r);
        return r.TryGetInt32(out int v) ? v : throw new JsonTextException("not an int");
    }

    public static int? IntOrNull(ref JsonScanner r)
    {
        Next(ref r);
        if (r.TokenType == JsonToken.Null) return null;
        return r.TryGetInt32(out int v) ? v : throw new JsonTextException("not an int");
    }

    public static long Long(ref JsonScanner r)
    {
        Next(ref r);
        return r.TryGetInt64(out long v) ? v : throw new JsonTextException("not a long");
    }

    public static double Double(ref JsonScanner r)
    {
        Next(ref r);
        return r.TryGetDouble(out double v) ? v : throw new JsonTextException("not a number");
    }

    public static float Float(ref JsonScanner r)
    {
        Next(ref r);
        return r.TryGetSingle(out float v) ? v : throw new JsonTextException("not a number");
    }

    public static bool Bool(ref JsonScanner r)
    {
        Next(ref r);
        return r.TokenType switch
        {
            JsonToken.True => true,
            JsonToken.False => false,
            _ => throw new JsonTextException("not a boolean"),
        };
    }

    /// <summary>A member the type does not have: its value, however deep, is passed over.</summary>
    public static void Skip(ref JsonScanner r)
    {
        Next(ref r);
        r.Skip();
    }

    /// <summary>The root value's first token: true for an object, false for a JSON null (with nothing after it); anything else is refused.</summary>
    public static bool Object(ref JsonScanner r)
    {
        Next(ref r);
        if (r.TokenType == JsonToken.Null)
        {
            End(ref r);
            return false;
        }
        return r.TokenType == JsonToken.StartObject ? true : throw new JsonTextException("not an object");
    }

    /// <summary>After the root value: nothing may follow it (the scanner itself refuses anything but spaces).</summary>
    public static void End(ref JsonScanner r)
    {
        if (r.TokenType is not (JsonToken.EndObject or JsonToken.Null) || r.Read()) throw new JsonTextException("more after the value");
    }

    static void Next(ref JsonScanner r)
    {
        if (!r.Read()) throw new JsonTextException("cut short");
    }
}
