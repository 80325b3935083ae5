namespace Game.UseCase;

/// <summary>What a banner over the puzzle says: a heading, the lines under it, and what kind of moment it marks.</summary>
public sealed record Banner(BannerKind Kind, string Heading, IReadOnlyList<string> Lines)
{
    /// <summary>The banner as one text, heading first, a line each.</summary>
    public string Text => Lines.Count == 0 ? Heading : Heading + "\n" + string.Join('\n', Lines);
}
