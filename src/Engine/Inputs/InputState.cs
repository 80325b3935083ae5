using System.Numerics;

namespace Zerin.Engine.Inputs;

/// <summary>
/// The pointer (mouse or one touch) and the keys as the host reports them; the loop turns the reports into
/// per-frame edges at the start of each frame. Screen positions are pixels from the lower-left corner.
/// </summary>
public sealed class InputState
{
    // Every key of the table has its slot, however the table grows.
    private static readonly int KeyCount = Enum.GetValues<Key>().Max(static k => (int)k) + 1;

    private readonly bool[] keysReported = new bool[KeyCount];
    private bool secondaryReported;
    private bool secondaryPrevious;
    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] keysPrevious = new bool[KeyCount];
    private Vector2 reportedPosition;
    private bool reportedPressed;
    private bool pressQueued;
    private bool releaseQueued;
    private float reportedWheel;
    private bool positionInitialised;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Movement of the pointer since the previous frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Wheel steps of this frame, positive away from the user.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Whether the second pointer button (the mouse's right one) is held, and went down or up this frame.</summary>
    public bool SecondaryHeld { get; private set; }

    public bool SecondaryPressedThisFrame => SecondaryHeld && !secondaryPrevious;

    public bool SecondaryReleasedThisFrame => !SecondaryHeld && secondaryPrevious;

    public bool GetKey(Key key) => keysHeld[(int)key];

    public bool GetKeyDown(Key key) => keysHeld[(int)key] && !keysPrevious[(int)key];

    public bool GetKeyUp(Key key) => !keysHeld[(int)key] && keysPrevious[(int)key];

    /// <summary>Host report: where the pointer is and whether it is pressed.</summary>
    public void ReportPointer(Vector2 screenPosition, bool pressed)
    {
        reportedPosition = screenPosition;
        if (pressed && !reportedPressed)
        {
            pressQueued = true;
        }
        else if (!pressed && reportedPressed)
        {
            releaseQueued = true;
        }
        reportedPressed = pressed;
        if (!positionInitialised)
        {
            PointerPosition = screenPosition;
            positionInitialised = true;
        }
    }

    public void ReportPointerPosition(Vector2 screenPosition) => ReportPointer(screenPosition, reportedPressed);

    public void ReportKey(Key key, bool down) => keysReported[(int)key] = down;

    /// <summary>Host report: whether the second pointer button is down.</summary>
    public void ReportSecondary(bool down) => secondaryReported = down;

    public void ReportWheel(float steps) => reportedWheel += steps;

    internal void BeginFrame()
    {
        Array.Copy(keysHeld, keysPrevious, KeyCount);
        Array.Copy(keysReported, keysHeld, KeyCount);
        secondaryPrevious = SecondaryHeld;
        SecondaryHeld = secondaryReported;

        PointerDelta = reportedPosition - PointerPosition;
        PointerPosition = reportedPosition;
        // A press and release reported within one frame (a quick click) still shows as a press this frame and
        // a release the next, so no click is lost between two frames.
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        if (pressQueued && !PointerHeld)
        {
            PointerPressedThisFrame = true;
            PointerHeld = true;
            pressQueued = false;
        }
        else if (releaseQueued && PointerHeld)
        {
            PointerReleasedThisFrame = true;
            PointerHeld = false;
            releaseQueued = false;
            if (reportedPressed)
            {
                pressQueued = true;
            }
        }
        else
        {
            pressQueued = false;
            releaseQueued = false;
            PointerHeld = reportedPressed;
        }
        WheelDelta = reportedWheel;
        reportedWheel = 0f;
    }
}
