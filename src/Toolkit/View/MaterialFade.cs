using Game.Application;

namespace Zerin.View;

/// <summary>Fades the scene by the alpha of a cover's material in front of the camera.</summary>
public sealed class MaterialFade : BaseBehaviour, IFade
{
    private Renderer? mainRenderer;
    private bool verboseLog;
    private Tween fading;

    public static int BaseColor { get; } = Shader.PropertyToID("_BaseColor");

    /// <summary>The renderer of the cover.</summary>
    public Renderer? MainRenderer
    {
        get => mainRenderer;
        set => mainRenderer = value;
    }

    public bool VerboseLog
    {
        get => verboseLog;
        set => verboseLog = value;
    }

    public bool IsFading => fading.IsActive;

    /// <summary>Makes the cover clear, then hides it: the scene behind becomes visible.</summary>
    public void FadeIn(float duration)
    {
        if (verboseLog)
        {
            Logger.Info("FadeIn");
        }
        var renderer = RequireRenderer();
        var material = renderer.Material!;
        StartFade(material, 1f, 0f, duration, Ease.InSine).OnComplete(() => renderer.Enabled = false);
    }

    /// <summary>Shows the cover and makes it opaque; it stays.</summary>
    public void FadeOut(float duration)
    {
        if (verboseLog)
        {
            Logger.Info("FadeOut");
        }
        var renderer = RequireRenderer();
        renderer.Enabled = true;
        StartFade(renderer.Material!, 0f, 1f, duration, Ease.OutSine);
    }

    protected override void OnDestroy()
    {
        fading.Kill();
        base.OnDestroy();
    }

    private Tween StartFade(Material material, float from, float to, float duration, Ease ease)
    {
        // A fade started while another runs replaces it; the old one must not hide the cover at its end.
        fading.Kill();
        fading = Tween.Value(from, to, duration, a => material.SetColor(BaseColor, material.GetColor(BaseColor).WithA(a))).SetEase(ease);
        return fading;
    }

    private Renderer RequireRenderer()
    {
        if (mainRenderer is null || mainRenderer.IsDestroyed || mainRenderer.SharedMaterial is null)
        {
            throw new InvalidOperationException("The fade has no cover renderer with a material.");
        }
        return mainRenderer;
    }
}
