using System.Globalization;

namespace Game.Levels;

/// <summary>One thing wrong with a content source, with the place where it was found.</summary>
public sealed record ContentProblem(string File, int Line, int Column, string Message)
{
    public override string ToString() =>
        Line > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}: {3}", File, Line, Column, Message)
            : string.Format(CultureInfo.InvariantCulture, "{0}: {1}", File, Message);
}
