using System.Globalization;
using System.Text;

namespace Zorvek.Server.Endpoints;

/// <summary>Text from a request made safe for one line of a log or a reason: a control character
/// (CR, LF, an ANSI escape, …) or a line separator is written as its escape (\r, \n, \u001b), so
/// no request can end a log line, fake another, or steer a terminal.</summary>
public static class ControlText
{
    public static string Escape(string text)
    {
        int first = text.AsSpan().IndexOfAnyInRange('\0', '\x1f');
        if (first < 0)
        {
            foreach (char c in text)
                if (NeedsEscape(c)) return Escaped(text);
            return text;
        }
        return Escaped(text);
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    private static string Escaped(string text)
    {
        var escaped = new StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            if (!NeedsEscape(c)) escaped.Append(c);
            else if (c == '\r') escaped.Append("\\r");
            else if (c == '\n') escaped.Append("\\n");
            else if (c == '\t') escaped.Append("\\t");
            else escaped.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }
}
