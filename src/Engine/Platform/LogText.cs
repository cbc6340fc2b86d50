using System.Text;

namespace Nestbreaker.Engine;

/// <summary>Makes a log line safe to read: no NUL bytes or other control characters (a broken picture's
/// decoder once gave a reason made of NULs), only line breaks and tabs kept.</summary>
internal static class LogText
{
    public static string Readable(string line)
    {
        int i = 0;
        while (i < line.Length && !IsUnreadable(line[i])) i++;
        if (i == line.Length) return line;
        var sb = new StringBuilder(line.Length);
        sb.Append(line, 0, i);
        for (; i < line.Length; i++)
        {
            char c = line[i];
            if (c is '\0' or '\r') continue;
            sb.Append(IsUnreadable(c) ? '?' : c);
        }
        return sb.ToString();
    }

    static bool IsUnreadable(char c) => (c < ' ' && c != '\n' && c != '\t') || c == '\u007f';
}
