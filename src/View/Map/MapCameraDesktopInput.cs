using System.Numerics;
using Zerin.View;

namespace Game.View;

/// <summary>
/// Keyboard and wheel controls of the map camera, beside the background drag: the left and right arrow keys and the
/// mouse wheel scroll the map; each gesture ends with the rig's snap.
/// </summary>
public sealed class MapCameraDesktopInput : BaseBehaviour
{
    private MapCameraController? controller;
    private float keyPixelsPerSecond = 900f;
    private float wheelPixelsPerNotch = 120f;
    private Func<bool> isInputBlocked = static () => false;
    private bool keyScrolling;

    public MapCameraController? Controller
    {
        get => controller;
        set => controller = value;
    }

    /// <summary>Pointer travel, in pixels a second, that a held arrow key stands for.</summary>
    public float KeyPixelsPerSecond
    {
        get => keyPixelsPerSecond;
        set => keyPixelsPerSecond = value;
    }

    /// <summary>Pointer travel, in pixels, that one notch of the wheel stands for.</summary>
    public float WheelPixelsPerNotch
    {
        get => wheelPixelsPerNotch;
        set => wheelPixelsPerNotch = value;
    }

    /// <summary>While true (an effect plays, another screen is shown) the keys and the wheel leave the camera alone.</summary>
    public Func<bool> IsInputBlocked
    {
        get => isInputBlocked;
        set => isInputBlocked = value ?? (static () => false);
    }

    protected override void Update()
    {
        base.Update();
        var rig = Rig;
        if (rig is null)
        {
            return;
        }
        if (isInputBlocked())
        {
            EndKeyScroll(rig);
            return;
        }
        var direction = 0f;
        if (Input.GetKey(Key.Right))
        {
            direction += 1f;
        }
        if (Input.GetKey(Key.Left))
        {
            direction -= 1f;
        }
        if (direction != 0f)
        {
            keyScrolling = true;
            rig.Translate(PointerTravelFor(rig, direction * keyPixelsPerSecond * Time.DeltaTime));
        }
        else
        {
            EndKeyScroll(rig);
        }
        var wheel = Input.WheelDelta;
        if (wheel != 0f && direction == 0f)
        {
            // A wheel turned towards the player scrolls on to the later levels.
            rig.Translate(PointerTravelFor(rig, -wheel * wheelPixelsPerNotch));
            rig.Adjust();
        }
    }

    private MapCameraController? Rig => controller is { IsDestroyed: false, IsActiveAndEnabled: true } c ? c : null;

    /// <summary>The pointer travel that moves the look-at point the given way along x, whatever the sign of the swipe gain.</summary>
    private static Vector2 PointerTravelFor(MapCameraController rig, float towardsLaterLevels)
    {
        var gain = rig.SwipeValueX?.Coef ?? 1f;
        return new Vector2(gain < 0f ? -towardsLaterLevels : towardsLaterLevels, 0f);
    }

    private void EndKeyScroll(MapCameraController rig)
    {
        if (!keyScrolling)
        {
            return;
        }
        keyScrolling = false;
        rig.Adjust();
    }
}
