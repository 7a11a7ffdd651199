namespace Tunova.Engine.Fonts;

/// <summary>
/// Reads the markup texts may carry: <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c> (also with quotes, #RRGGBBAA or a
/// colour name), nested. Anything that is not a well-formed colour tag stays as literal text.
/// </summary>
public static class RichText
{
    /// <summary>The visible text and, per character of it, the colour set by markup (null: the text's own colour).</summary>
    public static (string Plain, Color?[] Colors) Parse(string source)
    {
        var plain = new System.Text.StringBuilder(source.Length);
        var colors = new List<Color?>(source.Length);
        var stack = new Stack<Color>();
        var i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<' && TryTag(source, i, out var length, out var open))
            {
                if (open is { } c)
                {
                    stack.Push(c);
                    i += length;
                    continue;
                }
                if (stack.Count > 0)
                {
                    stack.Pop();
                    i += length;
                    continue;
                }
            }
            plain.Append(source[i]);
            colors.Add(stack.Count > 0 ? stack.Peek() : null);
            i++;
        }
        return (plain.ToString(), colors.ToArray());
    }

    // A colour opening tag gives its colour, a closing tag null; false when this is no colour tag.
    private static bool TryTag(string s, int at, out int length, out Color? open)
    {
        length = 0;
        open = null;
        var end = s.IndexOf('>', at);
        if (end < 0)
        {
            return false;
        }
        var body = s.AsSpan(at + 1, end - at - 1);
        length = end - at + 1;
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (!body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var value = body[6..].Trim().Trim('"').ToString();
        if (!Color.TryParse(value, out var color))
        {
            return false;
        }
        open = color;
        return true;
    }
}
