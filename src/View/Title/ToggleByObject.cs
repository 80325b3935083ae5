/*
 * Keeps a flag and two indicator objects in step: On and Off set IsOn, activate one object and
 * deactivate the other, passing over an object left null.
 */
using Zerin.View;

namespace Game.View;

/// <summary>Shows a setting's state by activating one of two objects.</summary>
public sealed class ToggleByObject : BaseBehaviour, IToggle
{
    public GameObject? OnObject { get; set; }

    public GameObject? OffObject { get; set; }

    public bool IsOn { get; private set; }

    public void On()
    {
        IsOn = true;
        OnObject?.SetActive(true);
        OffObject?.SetActive(false);
    }

    public void Off()
    {
        IsOn = false;
        OnObject?.SetActive(false);
        OffObject?.SetActive(true);
    }
}
