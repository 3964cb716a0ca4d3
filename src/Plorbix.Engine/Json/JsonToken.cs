/*
 * Lists the kinds of JSON token, comments included, with None as the default value.
 */
namespace Plorbix.Engine;

/// <summary>What <see cref="JsonScanner"/> stands on.</summary>
public enum JsonToken : byte
{
    None,
    StartObject,
    EndObject,
    StartArray,
    EndArray,
    PropertyName,
    Comment,
    String,
    Number,
    True,
    False,
    Null,
}
