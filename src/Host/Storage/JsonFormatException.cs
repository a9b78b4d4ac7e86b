namespace CoilArena.Host.Storage;

/// <summary>A text that is not JSON, or whose values do not fit the fields they are read into.</summary>
public sealed class JsonFormatException : Exception
{
    public JsonFormatException(string message, int position)
        : base($"{message} (at offset {position})") => Position = position;

    /// <summary>Offset, in characters from the start of the text, where reading stopped.</summary>
    public int Position { get; }
}
