namespace Plorbix.Engine;

/// <summary>Text that is not the JSON the reader expects, with where the reading stopped.</summary>
public sealed class JsonTextException(string message) : Exception(message);
