using Zerin.View;

namespace Game.View.Tests.Puzzles.Support;

/// <summary>A screen fade that writes down what it was asked to do.</summary>
public sealed class RecordingFade : IFade
{
    public List<string> Calls { get; } = new();

    public void FadeIn(float duration) => Calls.Add("in " + duration.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void FadeOut(float duration) => Calls.Add("out " + duration.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
