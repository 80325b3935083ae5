using Zerin.Engine;
using Zerin.View;

namespace Game.View;

/// <summary>The map screen's camera rig; following the ball along the map comes with the map screen.</summary>
public sealed partial class MapCameraController : BaseBehaviour
{
    public Camera? TargetCamera { get; set; }

    public void SetEnable(bool f)
    {
        Enabled = f;
        TargetCamera?.GameObject.SetActive(f);
    }
}
