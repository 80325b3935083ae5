namespace Zerin.View;

/// <summary>A screen cover that fades the scene in and out.</summary>
public interface IFade
{
    void FadeIn(float duration);

    void FadeOut(float duration);
}
