using Zerin.View;

namespace Game.View;

/// <summary>The title screen's camera, put back at its home pose whenever the title screen is entered.</summary>
public sealed class TitleCameraController : BaseBehaviour
{
    public Camera? TargetCamera { get; set; }

    /// <summary>The camera's home pose.</summary>
    public Transform? BaseTransform { get; set; }

    /// <summary>The narrowest width-to-height ratio that shows the whole screen; a narrower window pulls the camera back.</summary>
    public float DesignAspect { get; set; }

    /// <summary>Distance from the home pose to what the camera looks at.</summary>
    public float FocusDistance { get; set; } = 10f;

    public void SetEnable(bool f)
    {
        Enabled = f;
        TargetCamera?.GameObject.SetActive(f);
    }

    public void Adjust()
    {
        if (TargetCamera is null || BaseTransform is null)
        {
            return;
        }
        TargetCamera.Transform.Position = BaseTransform.Position;
        TargetCamera.Transform.Rotation = BaseTransform.Rotation;
        FitWidth();
    }

    protected override void LateUpdate() => FitWidth();

    private void FitWidth()
    {
        if (TargetCamera is null || BaseTransform is null || DesignAspect <= 0f)
        {
            return;
        }
        var aspect = TargetCamera.Aspect;
        var back = aspect < DesignAspect ? FocusDistance * ((DesignAspect / aspect) - 1f) : 0f;
        TargetCamera.Transform.Position = BaseTransform.Position - (BaseTransform.Forward * back);
    }
}
