namespace Gatehouse.Host;

/// <summary>
/// Tells text the JSON writer copies as it is (the game's own keys and event names) from text it
/// escapes. Such text can be written by hand, in the writer's very bytes, without its escaping
/// tables: their first use costs a short run several milliseconds.
/// </summary>
public static class PlainJson
{
    /// <summary>ASCII letters and digits, space, and <c>_ . : -</c>.</summary>
    public static bool IsPlain(string text)
    {
        foreach (char c in text)
            if (!char.IsAsciiLetterOrDigit(c) && c is not (' ' or '_' or '.' or ':' or '-')) return false;
        return true;
    }
}
