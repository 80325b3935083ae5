using System.Text;

namespace Zerin.Remote;

/// <summary>
/// Text from outside (a remote's status line or error) as it may reach the log: printable ASCII only, every other
/// character a '?', and no longer than a line, so no escape sequence, control character or flood lands in a file
/// or on a terminal that shows it.
/// </summary>
public static class PrintableText
{
    public const int MaxLength = 300;

    public static string Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var length = Math.Min(text.Length, MaxLength);
        var printable = new StringBuilder(length + 3);
        for (var i = 0; i < length; i++)
        {
            var c = text[i];
            printable.Append(c is >= ' ' and <= '~' ? c : '?');
        }

        if (text.Length > MaxLength)
        {
            printable.Append("...");
        }

        return printable.ToString();
    }
}
